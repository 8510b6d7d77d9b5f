using System.Numerics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Content;

/// <summary>Spins its object about the vertical axis: the menu's showcase and its blade ring.</summary>
public sealed class Turntable : Behaviour
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
}
