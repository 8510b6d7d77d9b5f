using Ringfall.Game.Combatants;

namespace Ringfall.Game.Pickups;

/// <summary>A coin: worth something to the player only; an enemy just uses it up.</summary>
public sealed class B_Coin : Bonus
{
    public override void OnPicked(Stats stats, Weapons.Weapons weapons)
    {
        base.OnPicked(stats, weapons);
        stats.GetComponent<PlayerStats>()?.PickCoin();
    }
}
