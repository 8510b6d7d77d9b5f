using Ringfall.Game.Combatants;

namespace Ringfall.Game.Pickups;

/// <summary>Spins the picker's ring faster (an enemy's ring scales the boost by its own factor).</summary>
public sealed class B_SpeedBooster : Bonus
{
    public const float UpSpeed = 10f;

    public override void OnPicked(Stats stats, Weapons.Weapons weapons)
    {
        base.OnPicked(stats, weapons);
        weapons.UpgradeRotationSpeed(UpSpeed);
        stats.RunUpgradingParticles();
    }
}
