using Ringfall.Game.Combatants;

namespace Ringfall.Game.Pickups;

/// <summary>A heart: heals when there is something to heal, and is used up either way.</summary>
public sealed class B_Heal : Bonus
{
    public override void OnPicked(Stats stats, Weapons.Weapons weapons)
    {
        base.OnPicked(stats, weapons);
        if (stats.HealPoints < stats.maxHp)
        {
            stats.AddHealPoints();
            stats.RunHealParticles();
        }
    }
}
