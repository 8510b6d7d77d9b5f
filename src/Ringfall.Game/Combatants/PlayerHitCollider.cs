/*
 * Adds the player's feedback to the base body's blade and zone handling: a damage display with a
 * camera shake, and a lost round on death.
 */
using Ringfall.Engine.Tweening;
using Ringfall.Game.Match;

namespace Ringfall.Game.Combatants;

/// <summary>The player's body: a hit also shakes the camera, and the death ends the round as lost.</summary>
public sealed class PlayerHitCollider : HitCollider
{
    public const float ShakeSeconds = 0.15f;
    public const float ShakeStrength = 2f;
    public const int ShakeVibrations = 4;
    public const float ShakeRandomness = 90f;

    public PlayerStats? playerStats;

    protected override void Start()
    {
        base.Start();
        playerStats = GetComponentInParent<PlayerStats>();
        // While this is null the base ignores blades, zone ticks and Knockout.
        stats = GetComponentInParent<Stats>();
    }

    public override void OnGetDamage(int damage)
    {
        base.OnGetDamage(damage);
        stats?.DisplayHit(damage);
        // Zone ticks arrive here as well as blades, so each one shakes the camera.
        Scene.MainCamera?.Transform.ShakePosition(ShakeSeconds, ShakeStrength, ShakeVibrations, ShakeRandomness, fadeOut: true);
    }

    public override void OnDeath()
    {
        base.OnDeath();
        Round.PlayerKilled();
    }
}
