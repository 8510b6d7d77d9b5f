namespace Ringfall.Game.Content;

/// <summary>The enemy balancer's three multipliers as authored in weapons.json.</summary>
public sealed record BalancerRow(float EnemyDamageMultipler, float EnemySpeedBoosterMultipler, float EnemyWeaponSizeBoosterMultipler);
