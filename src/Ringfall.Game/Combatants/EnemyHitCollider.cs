/*
 * Passes damage taken by the base body on to the enemy's stats for display, and its death to the
 * round.
 */
using Ringfall.Game.Match;

namespace Ringfall.Game.Combatants;

/// <summary>An enemy's body: its death takes the enemy out of the round's registry.</summary>
public sealed class EnemyHitCollider : HitCollider
{
    public EnemyStats? enemyStats;

    protected override void Start()
    {
        base.Start();
        enemyStats = Transform.Parent?.GameObject.GetComponentInParent<EnemyStats>();
        stats = GetComponentInParent<Stats>();
    }

    public override void OnGetDamage(int damage)
    {
        base.OnGetDamage(damage);
        enemyStats?.DisplayHit(damage);
    }

    public override void OnDeath()
    {
        base.OnDeath();
        // The base's destroy takes effect at the end of the step, so the parent is still
        // reachable.
        Round.RemoveEnemyFromList(Transform.Parent?.GameObject);
    }
}
