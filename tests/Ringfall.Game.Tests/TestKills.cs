using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;

namespace Ringfall.Game.Tests;

/// <summary>Kills for tests, through the bodies' own death path: the player's kill credited as its blade would be.</summary>
internal sealed class TestKills(Scene scene)
{
    /// <summary>The living enemy nearest the player, knocked out with the player credited; null when none is left.</summary>
    public EnemyStats? KillNearestEnemy()
    {
        var player = scene.FindFirst<PlayerHitCollider>();
        var killer = player is { IsDead: false } ? player.playerStats : null;
        var from = killer?.Transform.Position ?? Vector3.Zero;
        var body = scene.FindAll<EnemyHitCollider>()
            .Where(b => !b.IsDead && b.enemyStats is { GameObject.IsDestroying: false })
            .MinBy(b => Vector3.DistanceSquared(b.Transform.Position, from));
        body?.Knockout(killer);
        return body?.enemyStats;
    }

    public void KillPlayer() => scene.FindFirst<PlayerHitCollider>()?.Knockout(killer: null);
}
