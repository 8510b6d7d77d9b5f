using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Match;

/// <summary>The menu's play action: one of the five arenas, drawn at random (the same one may come twice).</summary>
public sealed class ChooseMap : Behaviour
{
    public void Play() => Runtime.LoadScene(Random.Range(1, 6));
}
