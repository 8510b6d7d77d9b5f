using Ringfall.Game.Combatants;

namespace Ringfall.Game.Weapons;

/// <summary>The player's ring: four blades of the stored weapon, labelled with the player's name.</summary>
public sealed class PlayerWeapon : Weapons
{
    protected override void Start()
    {
        var follow = weponsGroup!.GetComponent<WeaponsFollow>()!;
        follow.target = GameObject;
        follow.playerStats = GetComponent<PlayerStats>();

        CloneHolders(() => weaponsPrefabs[StoredWeaponIndex()], label: null);
        CollectHolders();
        weponsGroup.GetComponent<WeaponsGroup>()!.SetSwordsName(follow.playerStats?.Name ?? "", true);
        RotationSpeed = Swords[0].RotationSpeed;
    }

    /// <summary>
    /// The player's surplus blade is a coin picked: it raises the balance at once and counts in the round's reward,
    /// so the balance the round's end writes keeps it.
    /// </summary>
    protected override void PaySurplusBlade() => GetComponent<PlayerStats>()?.PickCoin();
}
