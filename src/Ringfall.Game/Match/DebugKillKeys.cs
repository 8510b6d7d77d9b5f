using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;

namespace Ringfall.Game.Match;

/// <summary>
/// Developer keys until blades can kill: K knocks out the enemy nearest the player (credited to the player,
/// as a blade would), P knocks out the player. Both take the death path a body takes.
/// </summary>
public sealed class DebugKillKeys : Behaviour
{
    protected override void Update()
    {
        if (Runtime.Input.WasKeyPressed("K"))
        {
            KillNearestEnemy();
        }
        if (Runtime.Input.WasKeyPressed("P"))
        {
            KillPlayer();
        }
    }

    /// <summary>The enemy knocked out, or null when none is left.</summary>
    public EnemyStats? KillNearestEnemy()
    {
        var player = Living(Scene.FindFirst<PlayerStats>());
        var from = player?.Transform.Position ?? Vector3.Zero;
        EnemyStats? nearest = null;
        var best = float.MaxValue;
        foreach (var enemy in Scene.FindAll<EnemyStats>())
        {
            var d = Vector3.DistanceSquared(enemy.Transform.Position, from);
            if (!enemy.GameObject.IsDestroying && d < best)
            {
                best = d;
                nearest = enemy;
            }
        }
        if (nearest is null)
        {
            return null;
        }
        player?.UpgradeLevel();
        Die(nearest);
        Round.RemoveEnemyFromList(nearest.GameObject);
        return nearest;
    }

    public void KillPlayer()
    {
        if (Living(Scene.FindFirst<PlayerStats>()) is { } player)
        {
            Die(player);
            Round.PlayerKilled();
        }
    }

    private static PlayerStats? Living(PlayerStats? player) => player is not null && !player.GameObject.IsDestroying ? player : null;

    private void Die(Stats stats)
    {
        stats.particlesManager?.RunDeath();
        Scene.Destroy(stats.GameObject);
    }
}
