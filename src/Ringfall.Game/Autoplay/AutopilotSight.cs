using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;
using Ringfall.Game.Match;
using Ringfall.Game.Pickups;

namespace Ringfall.Game.Autoplay;

/// <summary>
/// What a player sees of the arena, gathered once a frame: its own character with its heal bar, every enemy with its
/// bar and level badge, the pick-ups and boxes on the floor and the zone's disc. Nothing else of the game's state is read.
/// </summary>
public sealed class AutopilotSight
{
    private readonly List<EnemyStats> _enemyStats = new(16);
    private readonly List<Sighting> _enemies = new(16);
    private readonly List<PickupSighting> _pickups = new(64);
    private readonly List<Bonus> _bonuses = new(64);
    private readonly List<Box> _boxes = new(16);
    private Scene? _scene;
    private PlayerStats? _player;
    private Zone? _zone;

    public bool HasPlayer { get; private set; }
    public Sighting Player { get; private set; }

    /// <summary>The player's character, to turn a way across the floor into a push of the stick.</summary>
    public Transform? PlayerTransform { get; private set; }

    public IReadOnlyList<Sighting> Enemies => _enemies;
    public IReadOnlyList<PickupSighting> Pickups => _pickups;
    public Vector3 ZoneCenter { get; private set; }
    public float ZoneRadius { get; private set; }

    public void Look(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _player = null;
            _zone = null;
        }
        LookAtPlayer(scene);
        LookAtEnemies(scene);
        LookAtPickups(scene);
        LookAtZone(scene);
    }

    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LookAtPlayer(Scene scene)
    {
        if (!_player.Alive() || _player.GameObject.IsDestroying)
        {
            _player = scene.FindFirst<PlayerStats>();
        }
        HasPlayer = _player is not null && !_player.GameObject.IsDestroying;
        PlayerTransform = HasPlayer ? _player!.Transform : null;
        Player = HasPlayer ? Seen(_player!) : default;
    }

    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LookAtEnemies(Scene scene)
    {
        _enemyStats.Clear();
        _enemies.Clear();
        scene.FindAll(_enemyStats);
        foreach (var enemy in _enemyStats)
        {
            if (!enemy.GameObject.IsDestroying)
            {
                _enemies.Add(Seen(enemy));
            }
        }
    }

    /// <summary>The pick-ups on the floor by what they look like they give, and the boxes that hold one.</summary>
    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LookAtPickups(Scene scene)
    {
        _pickups.Clear();
        _bonuses.Clear();
        scene.FindAll(_bonuses);
        foreach (var bonus in _bonuses)
        {
            if (!bonus.GameObject.IsDestroying)
            {
                var kind = bonus switch
                {
                    B_Heal => PickupKind.Heart,
                    B_Coin => PickupKind.Coin,
                    _ => PickupKind.Blade,
                };
                _pickups.Add(new PickupSighting(bonus.Transform.Position, kind));
            }
        }
        _boxes.Clear();
        scene.FindAll(_boxes);
        foreach (var box in _boxes)
        {
            if (!box.GameObject.IsDestroying)
            {
                _pickups.Add(new PickupSighting(box.Transform.Position, PickupKind.Box));
            }
        }
    }

    private void LookAtZone(Scene scene)
    {
        if (!_zone.Alive())
        {
            _zone = scene.FindFirst<Zone>();
        }
        if (_zone is null)
        {
            ZoneCenter = Vector3.Zero;
            ZoneRadius = float.PositiveInfinity;
            return;
        }
        // The disc on the floor is the zone's volume: one unit across, scaled by the zone.
        var scale = _zone.Transform.LossyScale;
        ZoneCenter = _zone.Transform.Position;
        ZoneRadius = Math.Min(scale.X, scale.Z) / 2f;
    }

    /// <summary>The heal bar over the combatant's head as drawn; its level from the badge beside it.</summary>
    private static Sighting Seen(Stats stats)
    {
        var bar = stats.healPointsSlider;
        var health = bar is not null ? bar.Value : stats.HealPoints;
        var max = bar is not null ? bar.MaxValue : stats.maxHp;
        return new Sighting(stats.Transform.Position, health, max, stats.level);
    }
}
