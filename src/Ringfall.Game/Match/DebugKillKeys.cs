using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;

namespace Ringfall.Game.Match;

/// <summary>
/// Development keys, only in a game started for development: K knocks out the enemy nearest the player (credited
/// to the player, as its blade would be), P knocks out the player. Both take the body's own death path.
/// </summary>
public sealed class DebugKillKeys : Behaviour
{
    private readonly List<EnemyHitCollider> _bodies = [];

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
        var player = Scene.FindFirst<PlayerHitCollider>();
        var killer = player is { IsDead: false } ? player.playerStats : null;
        var from = killer?.Transform.Position ?? Vector3.Zero;
        EnemyHitCollider? nearest = null;
        var best = float.MaxValue;
        _bodies.Clear();
        Scene.FindAll(_bodies);
        foreach (var body in _bodies)
        {
            var d = Vector3.DistanceSquared(body.Transform.Position, from);
            if (!body.IsDead && body.enemyStats is { GameObject.IsDestroying: false } && d < best)
            {
                best = d;
                nearest = body;
            }
        }
        _bodies.Clear();
        if (nearest is null)
        {
            return null;
        }
        nearest.Knockout(killer);
        return nearest.enemyStats;
    }

    public void KillPlayer() => Scene.FindFirst<PlayerHitCollider>()?.Knockout(killer: null);
}
