using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;

namespace Ringfall.Game.Tests;

/// <summary>A path-finding agent that remembers what it was asked.</summary>
public sealed class RecordingAgent : Behaviour, IPathAgent
{
    public float MaxSpeed { get; set; }
    public List<double> SearchTimes { get; } = [];

    public void SearchPath() => SearchTimes.Add(Time.Time);
}
