using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Match;

/// <summary>Marks the zone's trigger volume: a body that leaves it is outside the safe area.</summary>
public sealed class ZoneCollider : Behaviour
{
}
