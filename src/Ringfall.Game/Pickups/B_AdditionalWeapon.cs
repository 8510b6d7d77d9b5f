using Ringfall.Game.Combatants;

namespace Ringfall.Game.Pickups;

/// <summary>One more blade in the picker's ring.</summary>
public sealed class B_AdditionalWeapon : Bonus
{
    public override void OnPicked(Stats stats, Weapons.Weapons weapons)
    {
        base.OnPicked(stats, weapons);
        weapons.AddAdditionalWeapon();
        stats.RunUpgradingParticles();
    }
}
