using System.Numerics;

namespace Ringfall.Game.Autoplay;

/// <summary>A combatant as the screen shows it: where it stands, its heal bar and its level badge.</summary>
public readonly record struct Sighting(Vector3 Position, float Health, float MaxHealth, int Level)
{
    public float HealthFraction => MaxHealth > 0 ? Math.Clamp(Health / MaxHealth, 0f, 1f) : 0f;
}
