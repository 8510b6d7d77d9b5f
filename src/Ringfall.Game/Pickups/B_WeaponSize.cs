/*
 * Hands multipler to the picker's ring as added length, then runs the upgrade particles;
 * Bonus.OnTriggerStay calls this before destroying the pick-up.
 */
using Ringfall.Game.Combatants;

namespace Ringfall.Game.Pickups;

/// <summary>Longer blades for the picker's ring.</summary>
public sealed class B_WeaponSize : Bonus
{
    public float multipler = 0.2f;

    public override void OnPicked(Stats stats, Weapons.Weapons weapons)
    {
        base.OnPicked(stats, weapons);
        weapons.AddLenght(multipler);
        stats.RunUpgradingParticles();
    }
}
