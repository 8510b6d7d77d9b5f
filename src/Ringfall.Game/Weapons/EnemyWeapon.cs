using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;

namespace Ringfall.Game.Weapons;

/// <summary>
/// An enemy's ring: one random weapon from ten below to two above the player's, mirrored half the time, turned to a
/// random start angle; its bonuses are scaled by the balancer.
/// </summary>
public sealed class EnemyWeapon : Weapons
{
    public const int TemplatesBelow = 10;
    public const int TemplatesAbove = 2;

    /// <summary>The template index this ring's blades came from.</summary>
    public int TemplateIndex { get; private set; } = -1;

    /// <summary>Whether the set-up mirrored the ring group.</summary>
    public bool Mirrored { get; private set; }

    protected override void Start()
    {
        var follow = weponsGroup!.GetComponent<WeaponsFollow>()!;
        follow.target = GameObject;
        follow.enemyStats = GetComponent<EnemyStats>();
        var stats = follow.enemyStats!;

        var w = Settings.GetInt(Progress.PrefsKeys.CurrentWeaponID);
        var n = weaponsPrefabs.Count;
        var lo = Math.Clamp(w - TemplatesBelow, 0, n);
        var hi = Math.Clamp(w + TemplatesAbove + 1, 0, n);
        // A stored index far past the list would leave nothing to draw from; the last template stands in.
        TemplateIndex = Math.Min(Random.Range(lo, hi), n - 1);
        var template = weaponsPrefabs[TemplateIndex];
        CloneHolders(() => template, sword => sword.owner_id = stats.Owner_ID);

        Mirrored = Random.Range(0, 2) == 0;
        if (Mirrored)
        {
            weponsGroup.Transform.LocalScale = new System.Numerics.Vector3(-1, 1, 1);
        }
        weponsGroup.Transform.Rotation = Rotations.FromEuler(0, Random.Range(0, 360), 0);

        CollectHolders();
        weponsGroup.GetComponent<WeaponsGroup>()!.SetSwordsName(stats.Name, stats.Owner_ID);
        RotationSpeed = Swords[0].RotationSpeed;
    }

    public override void AddLenght(float multipler)
    {
        pickedWeaponSizeBonuses++;
        foreach (var sword in Swords)
        {
            sword.AddSize(-(EnemyBalancer.EnemyWeaponSizeBoosterMultipler * multipler));
        }
    }

    public override void UpgradeRotationSpeed(float upSpeed) =>
        RotationSpeed += EnemyBalancer.EnemySpeedBoosterMultipler * upSpeed;

    /// <summary>An enemy has no coin balance: its surplus blade is worth nothing, and the player's balance is not its to raise.</summary>
    protected override void PaySurplusBlade()
    {
    }
}
