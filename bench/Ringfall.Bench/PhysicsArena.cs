using System.Numerics;
using System.Runtime;
using Ringfall.Engine;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Content;
using Ringfall.Game.Pickups;

namespace Ringfall.Bench;

/// <summary>
/// A game-like arena for the physics step, with the game's own layer table and volumes shaped and placed as the
/// game's are: combatants (the root's own capsule, a body capsule on a child, a detection range of the game's
/// radius and a spinning ring of four upright disc blades each) circling their spots, one of them the player,
/// moved by its character controller against the arena; static boxes, thrown drops (a solid box with a bonus
/// trigger) and a zone, walled, all at the density of a ten-combatant arena 40 units across with 40 boxes and 30
/// drops: the arena's side grows with the square root of the number of combatants.
/// </summary>
public sealed class PhysicsArena
{
    private const int RethrowSteps = 150;

    // The game's push down a frame, so the controller keeps to the floor.
    private const float PlayerDownStep = 0.03f;

    private readonly List<Transform> _combatants = [];
    private readonly List<Vector3> _homes = [];
    private readonly List<Transform> _rings = [];
    private readonly List<Rigidbody> _drops = [];
    private readonly GameRandom _random;
    private CharacterController? _player;
    private int _step;

    public PhysicsArena(int combatants, ulong seed = 1)
    {
        Host = new GameHost(seed);
        _random = Host.Runtime.Random;
        var scene = Host.Runtime.ActiveScene;
        PhysicsLayers.Configure(Host.Runtime.LayerMatrix);
        Half = 20f * MathF.Sqrt(combatants / 10f);
        BuildArena(scene);
        for (var i = 0; i < combatants; i++)
        {
            AddCombatant(scene, i);
        }
        for (var i = 0; i < combatants * 4; i++)
        {
            AddBox(scene, i);
        }
        for (var i = 0; i < combatants * 3; i++)
        {
            AddDrop(scene, i);
        }
        Physics = scene.Physics;
    }

    public GameHost Host { get; }
    public PhysicsWorld Physics { get; }
    public float Half { get; }

    /// <summary>
    /// Runs the arena into its steady state, then compacts the heap, so the scene's objects sit together as
    /// they would after a load-time compaction rather than scattered among the garbage of building it (which
    /// costs the large arena about a third more per step).
    /// </summary>
    public void Settle(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            Step();
        }
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>What the game's hooks would do, then one physics step.</summary>
    public void Step()
    {
        Move();
        Physics.Step(0.02f);
    }

    /// <summary>
    /// Combatants walk, rings spin and the drops whose turn it is are thrown again (each drop every three
    /// seconds, so about two thirds of them are always in motion, the same share at every size).
    /// </summary>
    public void Move()
    {
        _step++;
        var t = _step * 0.02f;
        for (var i = 0; i < _combatants.Count; i++)
        {
            var phase = i * 0.7f;
            var position = _homes[i] + new Vector3(MathF.Cos(t * 0.8f + phase), 0f, MathF.Sin(t * 0.8f + phase)) * 3f;
            if (i == 0 && _player is not null)
            {
                // The player walks as the game moves it: a step on the floor, pressed down, through its controller.
                var step = position - _combatants[i].Position;
                _player.Move(new Vector3(step.X, -PlayerDownStep, step.Z));
                position = _combatants[i].Position;
            }
            else
            {
                _combatants[i].Position = position;
            }
            _rings[i].Position = position;
            _rings[i].LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
        }
        for (var i = 0; i < _drops.Count; i++)
        {
            // Spread evenly over the three seconds whatever the number of drops.
            if ((_step + i * RethrowSteps / _drops.Count) % RethrowSteps == 0)
            {
                _drops[i].AddForce(new Vector3(_random.Range(-1f, 1f), 0.5f, _random.Range(-1f, 1f)) * 300f);
            }
        }
    }

    private void BuildArena(Scene scene)
    {
        var floor = scene.CreateObject("floor");
        floor.Layer = PhysicsLayers.Arena;
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2f * Half + 2f, 1f, 2f * Half + 2f);
        foreach (var (x, z, sx, sz) in new[] { (Half + 0.5f, 0f, 1f, 2f * Half + 2f), (-Half - 0.5f, 0f, 1f, 2f * Half + 2f), (0f, Half + 0.5f, 2f * Half + 2f, 1f), (0f, -Half - 0.5f, 2f * Half + 2f, 1f) })
        {
            var wall = scene.CreateObject("wall");
            wall.Layer = PhysicsLayers.Arena;
            wall.Transform.Position = new Vector3(x, 1.5f, z);
            wall.AddComponent<BoxCollider>().Size = new Vector3(sx, 3f, sz);
        }
        var zone = scene.CreateObject("zone");
        zone.Layer = PhysicsLayers.Zone;
        zone.Transform.LocalScale = new Vector3(2f * Half, 1f, 2f * Half);
        var volume = zone.AddComponent<CylinderCollider>();
        volume.Radius = 0.45f;
        volume.Height = 6f;
        volume.isTrigger = true;
    }

    private Vector3 RandomSpot(float margin) =>
        new(_random.Range(-Half + margin, Half - margin), 0f, _random.Range(-Half + margin, Half - margin));

    private void AddCombatant(Scene scene, int index)
    {
        var home = RandomSpot(5f);
        var root = scene.CreateObject($"combatant {index}");
        root.Transform.Position = home;
        if (index == 0)
        {
            root.Layer = PhysicsLayers.Player;
            _player = root.AddComponent<CharacterController>();
            _player.Radius = CombatantBuilder.BodyRadius;
            _player.Height = CombatantBuilder.BodyHeight;
            _player.Center = new Vector3(0f, CombatantBuilder.BodyHeight / 2f, 0f);
        }
        else
        {
            root.Layer = PhysicsLayers.Enemy;
            root.AddComponent<Rigidbody>().IsKinematic = true;
            var own = Trigger(root.AddComponent<CapsuleCollider>());
            own.Radius = CombatantBuilder.BodyRadius;
            own.Height = CombatantBuilder.BodyHeight;
            own.Center = new Vector3(0f, CombatantBuilder.BodyHeight / 2f, 0f);
        }

        var body = scene.CreateObject("body", root.Transform);
        body.Layer = PhysicsLayers.Body;
        body.Transform.LocalPosition = new Vector3(0f, CombatantBuilder.BodyHeight / 2f, 0f);
        var capsule = Trigger(body.AddComponent<CapsuleCollider>());
        capsule.Radius = CombatantBuilder.BodyRadius;
        capsule.Height = CombatantBuilder.BodyHeight;

        if (index > 0)
        {
            var detection = scene.CreateObject("detection", root.Transform);
            detection.Layer = PhysicsLayers.Detection;
            Trigger(detection.AddComponent<SphereCollider>()).Radius = CombatantBuilder.DetectionRadius;
        }

        var ring = scene.CreateObject($"ring {index}");
        ring.Transform.Position = home;
        ring.AddComponent<Rigidbody>().IsKinematic = true;
        for (var b = 0; b < 4; b++)
        {
            var holder = scene.CreateObject("holder", ring.Transform);
            holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, b * MathF.PI / 2f);
            var blade = scene.CreateObject("blade", holder.Transform);
            blade.Layer = PhysicsLayers.Blade;
            blade.Transform.LocalPosition = new Vector3(1.6f, 1f, 0f);
            var disc = Trigger(blade.AddComponent<CylinderCollider>());
            disc.Radius = 0.6f;
            disc.Height = WeaponModel.VolumeHeight;
        }
        _combatants.Add(root.Transform);
        _homes.Add(home);
        _rings.Add(ring.Transform);
    }

    private void AddBox(Scene scene, int index)
    {
        var box = scene.CreateObject($"box {index}");
        box.Layer = PhysicsLayers.Box;
        box.Transform.Position = RandomSpot(1f) + new Vector3(0f, 0.5f, 0f);
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _random.Range(0f, MathF.PI));
        box.AddComponent<BoxCollider>();
    }

    private void AddDrop(Scene scene, int index)
    {
        var drop = scene.CreateObject($"drop {index}");
        drop.Layer = Bonus.PickableLayer;
        drop.Transform.Position = RandomSpot(2f) + new Vector3(0f, 0.6f, 0f);
        drop.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        // The pick-up volume sits on the drop itself, as the game's drops carry it.
        var pick = Trigger(drop.AddComponent<SphereCollider>());
        pick.Radius = PickupKit.PickRadius;
        pick.Center = new Vector3(0f, PickupKit.MeshHeight, 0f);
        var body = drop.AddComponent<Rigidbody>();
        body.AddForce(new Vector3(_random.Range(-1f, 1f), 0f, _random.Range(-1f, 1f)) * 750f);
        _drops.Add(body);
    }

    private static T Trigger<T>(T collider) where T : Collider
    {
        collider.isTrigger = true;
        return collider;
    }
}
