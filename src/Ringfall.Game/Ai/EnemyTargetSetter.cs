using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Ai;

/// <summary>An enemy's targeting, on its detection range. While <see cref="isFleeing"/> is set the enemy runs from its target.</summary>
public sealed class EnemyTargetSetter : Behaviour
{
    public bool isFleeing;
}
