namespace Ringfall.Game.Content;

/// <summary>The shape of weapons.json: the balancer's values and the sixteen weapons in weapon-index order.</summary>
public sealed record WeaponsFile(BalancerRow EnemyBalancer, List<WeaponRow> Weapons);
