using System.Numerics;

namespace Ringfall.Game.Autoplay;

/// <summary>A pick-up lying in the arena.</summary>
public readonly record struct PickupSighting(Vector3 Position, PickupKind Kind);
