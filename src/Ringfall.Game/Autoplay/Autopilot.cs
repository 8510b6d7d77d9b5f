using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;

namespace Ringfall.Game.Autoplay;

/// <summary>
/// Plays the player's side of a round through the on-screen stick, from what the screen shows: it keeps inside the
/// zone's disc, goes for pick-ups and for the weakest enemy within reach, circles an enemy it has reached so its
/// blades keep sweeping it, and backs away from enemies when its own bar runs low. Its few choices (the side it
/// circles on, a slightly unsteady aim, the way out when it is stuck) come from its own seeded source, so a seed
/// replays a round exactly. Call <see cref="Drive"/> before every frame.
/// </summary>
public sealed class Autopilot
{
    /// <summary>How far inside the zone's rim it keeps, so a push never carries it out.</summary>
    public const float EdgeMargin = 2f;

    /// <summary>Below this share of its heal bar it backs off from enemies that are not weaker than itself.</summary>
    public const float LowHealth = 0.35f;

    /// <summary>Enemies nearer than this count as a danger when it is low.</summary>
    public const float DangerRadius = 7f;

    /// <summary>Distance it circles an enemy at: its blades' tips sweep the enemy's body there.</summary>
    public const float CircleDistance = 1.9f;

    /// <summary>Nearer than this to its target enemy, it circles instead of pushing straight in.</summary>
    public const float EngageDistance = 2.6f;

    /// <summary>How long a low spell may last before it fights on regardless.</summary>
    public const float CautiousSeconds = 10f;

    /// <summary>Once the zone is this small there is nowhere left to back off to.</summary>
    public const float BraveZoneRadius = 7f;

    private const float ThinkSeconds = 0.5f;
    private const float StuckDistance = 0.25f;
    private const float SidestepSeconds = 0.5f;
    private const float AimWobbleDegrees = 12f;
    private const float KeptTargetDiscount = 0.75f;
    private const float SameTargetDistance = 1.5f;

    private readonly AutopilotSight _sight = new();
    private readonly StickFinger _finger = new();
    private readonly GameRandom _random;
    private Scene? _scene;
    private Joystick? _stick;
    private double _nextThink;
    private float _wobble;
    private Vector2 _lastPlace;
    private Vector2 _lastThinkPush;
    private double? _lowSince;
    private double _sidestepUntil;
    private Vector2 _sidestep;
    private Vector2? _target;
    private float _circleSide = 1f;

    public Autopilot(ulong seed) => _random = new GameRandom(seed);

    public AutopilotSight Sight => _sight;

    /// <summary>The push it gave the stick for the frame (x right, y up), for tests and for watching it.</summary>
    public Vector2 LastPush { get; private set; }

    /// <summary>Looks at the arena and moves its finger on the stick for the coming frame.</summary>
    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Drive(GameRuntime runtime)
    {
        var scene = runtime.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _stick = null;
            _target = null;
            _lowSince = null;
        }
        if (!_stick.Alive())
        {
            _stick = scene.FindFirst<Joystick>();
        }
        _sight.Look(scene);
        var way = _sight.HasPlayer ? ChooseWay(runtime.Clock.Time) : Vector2.Zero;
        LastPush = ToStick(way);
        _finger.Push(runtime.Input, runtime.Screen, _stick, LastPush);
    }

    /// <summary>The way to go across the floor (x, z), at most one long.</summary>
    private Vector2 ChooseWay(double now)
    {
        var me = Flat(_sight.Player.Position);
        if (now >= _nextThink)
        {
            Think(now, me);
        }
        if (now < _sidestepUntil)
        {
            return _sidestep;
        }

        var center = Flat(_sight.ZoneCenter);
        var safeRadius = Math.Max(0.5f, _sight.ZoneRadius - EdgeMargin);
        var toCenter = center - me;
        if (toCenter.Length() > safeRadius)
        {
            return Normalized(toCenter);
        }

        Vector2 way;
        if (Cautious(now))
        {
            // Low: only what it can take safely (a heart, a bonus, a weaker enemy); else away from the stronger.
            way = Pursue(me, center, safeRadius, cautious: true) ?? Away(me, center, safeRadius) ?? Pursue(me, center, safeRadius, cautious: false)!.Value;
        }
        else
        {
            way = Pursue(me, center, safeRadius, cautious: false)!.Value;
        }
        return Turn(way, _wobble);
    }

    /// <summary>Twice a second: a fresh wobble of the aim, and whether the last push got it anywhere.</summary>
    private void Think(double now, Vector2 me)
    {
        _nextThink = now + ThinkSeconds;
        _wobble = _random.Range(-AimWobbleDegrees, AimWobbleDegrees);
        var moved = Vector2.Distance(me, _lastPlace);
        var push = Normalized(LastPush);
        var steady = Vector2.Dot(push, _lastThinkPush) > 0.7f;
        _lastPlace = me;
        _lastThinkPush = push;
        if (steady && moved < StuckDistance && now >= _sidestepUntil)
        {
            // Pushed the same way against something: slide off to one side for a moment.
            var side = _random.Range(0, 2) == 0 ? 1f : -1f;
            _sidestep = new Vector2(-push.Y, push.X) * side;
            _sidestepUntil = now + SidestepSeconds;
        }
    }

    /// <summary>
    /// Whether its bar is low enough to play safe. It plays safe for a while only: with nothing to heal it, and
    /// the zone closing in, waiting only makes it weaker.
    /// </summary>
    private bool Cautious(double now)
    {
        if (_sight.Player.HealthFraction >= LowHealth)
        {
            _lowSince = null;
            return false;
        }
        _lowSince ??= now;
        return now - _lowSince.Value < CautiousSeconds && _sight.ZoneRadius > BraveZoneRadius;
    }

    /// <summary>Away from the near enemies that are not weaker than itself, weighted by nearness, bent back into the zone.</summary>
    private Vector2? Away(Vector2 me, Vector2 center, float safeRadius)
    {
        var player = _sight.Player;
        var away = Vector2.Zero;
        var enemies = _sight.Enemies;
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            var from = me - Flat(enemy.Position);
            var d = from.Length();
            if (d < DangerRadius && enemy.Health >= player.Health)
            {
                away += from / Math.Max(d * d, 0.01f);
            }
        }
        if (away == Vector2.Zero)
        {
            return null;
        }
        var toCenter = center - me;
        var outward = toCenter.Length() / safeRadius;
        return Normalized(Normalized(away) + Normalized(toCenter) * outward * outward);
    }

    /// <summary>
    /// The cheapest thing to go for inside the safe part of the zone: a pick-up or an enemy, weakest first. When
    /// cautious, enemies not weaker than itself are left out, and nothing to go for gives null.
    /// </summary>
    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector2? Pursue(Vector2 me, Vector2 center, float safeRadius, bool cautious)
    {
        var player = _sight.Player;
        var bestCost = float.PositiveInfinity;
        var best = center;
        var bestIsEnemy = false;
        var enemies = _sight.Enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            var at = Flat(enemy.Position);
            if (Vector2.Distance(at, center) > safeRadius + EngageDistance || (cautious && enemy.Health >= player.Health))
            {
                continue;
            }
            // Weaker enemies cost less to reach: a kill is worth the detour.
            var strength = enemy.Health / Math.Max(1f, player.Health);
            var cost = Vector2.Distance(me, at) * (0.5f + strength) * Kept(at);
            if (cost < bestCost)
            {
                (bestCost, best, bestIsEnemy) = (cost, at, true);
            }
        }
        var pickups = _sight.Pickups;
        for (var i = 0; i < pickups.Count; i++)
        {
            var pickup = pickups[i];
            var at = Flat(pickup.Position);
            if (Vector2.Distance(at, center) > safeRadius)
            {
                continue;
            }
            var cost = Vector2.Distance(me, at) * Worth(pickup.Kind, player) * Kept(at);
            if (cost < bestCost)
            {
                (bestCost, best, bestIsEnemy) = (cost, at, false);
            }
        }

        if (float.IsPositiveInfinity(bestCost))
        {
            _target = null;
            if (cautious)
            {
                return null;
            }
            var home = center - me;
            return home.Length() < 1f ? Vector2.Zero : Normalized(home);
        }
        if (_target is null || Vector2.Distance(_target.Value, best) > SameTargetDistance)
        {
            // A new engagement: which way round it goes is its own choice.
            _circleSide = _random.Range(0, 2) == 0 ? 1f : -1f;
        }
        _target = best;
        var toTarget = best - me;
        var distance = toTarget.Length();
        if (!bestIsEnemy || distance > EngageDistance)
        {
            return Normalized(toTarget);
        }
        // Round the enemy at blade's reach, pulled in or out towards the circling distance.
        var inward = Normalized(toTarget);
        var around = new Vector2(-inward.Y, inward.X) * _circleSide;
        return Normalized(around + inward * (distance - CircleDistance) * 1.5f);
    }

    /// <summary>The target it already goes for costs a little less, so it does not dither between two.</summary>
    private float Kept(Vector2 at) =>
        _target is { } t && Vector2.Distance(t, at) <= SameTargetDistance ? KeptTargetDiscount : 1f;

    private static float Worth(PickupKind kind, Sighting player) => kind switch
    {
        PickupKind.Heart => player.HealthFraction < 0.75f ? 0.3f : 1.5f,
        PickupKind.Coin => 0.6f,
        PickupKind.Box => 0.9f,
        _ => 0.5f,
    };

    /// <summary>A way across the floor as a push of the stick, in the player's own axes as its movement reads them.</summary>
    private Vector2 ToStick(Vector2 way)
    {
        if (way == Vector2.Zero || _sight.PlayerTransform is null)
        {
            return Vector2.Zero;
        }
        var local = _sight.PlayerTransform.InverseTransformDirection(new Vector3(way.X, 0, way.Y));
        return Normalized(new Vector2(local.X, local.Z));
    }

    private static Vector2 Turn(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Normalized(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }
}
