using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Weapons;

/// <summary>
/// Weakens or strengthens enemies against the player: publishes its three multipliers class-wide for enemy
/// blades (damage) and enemy rings (speed and length bonuses). The values outlive the scene, on purpose.
/// </summary>
public sealed class EnemyBalancer : Behaviour
{
    public const string DuplicateError = "More than 1 EnemyBalancer. Object name: ";

    /// <summary>The first balancer created while it exists.</summary>
    public static EnemyBalancer? instance;

    public static float EnemyDamageMultipler;
    public static float EnemySpeedBoosterMultipler;
    public static float EnemyWeaponSizeBoosterMultipler;

    public float enemyDamageMultipler = 0.7f;
    public float enemySpeedBoosterMultipler = 0.5f;
    public float enemyWeaponSizeBoosterMultipler = 0.7f;

    /// <summary>
    /// What enemy damage is multiplied by: the multiplier itself rounded to a whole number, halves to the even
    /// neighbour (0.5 → 0, 1.5 → 2, 2.5 → 2), so enemy damage moves only in whole multiples of the catalogue's.
    /// </summary>
    public static int DamageFactor(float multipler) => (int)MathF.Round(multipler, MidpointRounding.ToEven);

    protected override void Awake()
    {
        if (instance.Alive())
        {
            Log.Error(DuplicateError + GameObject.Name);
            Runtime.RequestDebugPause(DuplicateError + GameObject.Name);
        }
        else
        {
            instance = this;
        }
        // The last balancer created sets the values, a duplicate included.
        InitializeValues();
    }

    public void InitializeValues()
    {
        EnemyDamageMultipler = enemyDamageMultipler;
        EnemySpeedBoosterMultipler = enemySpeedBoosterMultipler;
        EnemyWeaponSizeBoosterMultipler = enemyWeaponSizeBoosterMultipler;
    }
}
