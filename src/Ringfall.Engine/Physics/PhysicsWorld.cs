using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Ringfall.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ringfall.Engine.Physics;

/// <summary>
/// The physics of one scene, and the bridge to the physics library. The library's world holds the solid volumes
/// and does the rigid-body dynamics; triggers are the engine's own pass (<see cref="TriggerPass"/>), because the
/// library only tests pairs that involve a dynamic body and its events stop when bodies sleep. One step: solid
/// volumes follow their objects, pending forces are applied, the dynamics advance (deterministic solver, single
/// thread), dynamic bodies write their pose back, and the trigger pass delivers exits, then enters and stays.
/// While no dynamic body is awake and nothing could wake one, the library is not stepped at all: its step walks
/// every pair slot it has whether or not anything moves, and moving solids are simply put where they are going.
/// Character moves (<see cref="CharacterMover"/>) and the static geometry navigation bakes from
/// (<see cref="StaticGeometry"/>) are kept beside it.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public const int SubstepCount = 2;

    // Farther than this in one step and a kinematic volume jumps instead of sweeping its neighbours along.
    private const float TeleportDistance = 5f;

    private readonly Scene _scene;
    private readonly List<ColliderProxy> _proxies = [];
    private readonly List<ColliderProxy> _kinematics = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly Dictionary<RigidBodyShape, ColliderProxy> _byShape = new(ReferenceEqualityComparer.Instance);
    // Sized for a character with its blades, so re-sorting its volumes does not grow it mid-round.
    private readonly List<Collider> _colliderScratch = new(128);
    private readonly List<ColliderProxy> _proxyScratch = [];
    private readonly StaticGeometry _staticGeometry;
    private readonly TriggerPass _triggerPass;
    private readonly CharacterMover _characterMover;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextId;
    private bool _disposed;
    private bool _libraryPairTable;

    // Static solids joined since the last sync looked at them (their transforms may not carry its mark yet), and
    // the changes to marked transforms counted so far and when the statics were last looked at.
    private bool _staticsJoined = true;
    private long _stillSolidMoves;
    private long _stillSolidMovesSeen;

    // The library's world has something to react to since its last step: a body or solid added, removed, moved
    // by code, pushed or retuned. The library wakes sleeping bodies for these only when it steps.
    private bool _libraryTouched = true;

    // Farther than this from a sleeping body's box, a moving solid cannot be about to touch it.
    private const float WakeMargin = 0.25f;

    // The moving solid whose entry in the library's tree is owed (see PlaceKinematics), or null.
    private JBody? _unsettled;

    /// <summary>
    /// Bumped by everything that may change which static solids the library's tree holds, their boxes, their layers
    /// or the order the tree lists them in: a library step (it re-balances the tree), solids made or removed, a
    /// static solid moved or resized, a layer changed. Moving a solid or body that is already there only takes its
    /// entry out and puts it back, which leaves the order of every other entry as it was.
    /// </summary>
    internal long TreeEpoch { get; private set; }

    /// <summary>
    /// Bumped with <see cref="TreeEpoch"/> by everything but a library step. A library step moves only the tree's
    /// entries about (re-balancing, and putting moved bodies back): it never makes, removes, moves or resizes a static
    /// solid, so while this stays as it was the static solids, their boxes, poses and layers are as they were, and only
    /// the order the tree lists them in may have changed.
    /// </summary>
    internal long StaticEpoch { get; private set; }

    private void StaticsMayChange()
    {
        TreeEpoch++;
        StaticEpoch++;
    }

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _staticGeometry = new StaticGeometry(this);
        _triggerPass = new TriggerPass(scene, _staticGeometry, _kinematics, _bodies);
        _characterMover = new CharacterMover(this);
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null)
            {
                _world.Gravity = value.ToJ();
                _libraryTouched = true;
            }
        }
    }

    /// <summary>Colliders currently in the world.</summary>
    public int ColliderCount => _proxies.Count;

    /// <summary>Overlapping pairs found by the last trigger pass.</summary>
    public int TriggerPairCount => _triggerPass.PairCount;

    /// <summary>The static solid geometry, for what bakes from it (the walkable grid).</summary>
    internal IStaticGeometry StaticGeometry => _staticGeometry;

    internal World? Library => _world;

    internal LayerMatrix LayerMatrix => _scene.Runtime.LayerMatrix;

    /// <summary>Pays the physics library's one-off start-up costs on a throwaway world.</summary>
    public static void WarmUp()
    {
        using var world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = SubstepCount };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(10f, 1f, 10f));
        floor.Position = new Jitter2.LinearMath.JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(0.5f));
        box.Position = new Jitter2.LinearMath.JVector(0f, 1f, 0f);
        for (var i = 0; i < 60; i++)
        {
            world.Step(0.02f, multiThread: false);
        }
    }

    /// <summary>One fixed step: dynamics, then the trigger pass that delivers enter, stay and exit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float dt)
    {
        if (_world is null || dt <= 0f)
        {
            return;
        }
        SyncSolids(dt);
        SyncBodies(dt);
        if (DynamicsOwed())
        {
            SettlePlacement();
            if (!_libraryPairTable)
            {
                PairTable.KeepSmall(_world);
            }
            _world.Step(dt, multiThread: false);
            TreeEpoch++;
            LibrarySteps++;
            _libraryTouched = false;
            WriteBackBodies();
        }
        else
        {
            PlaceKinematics();
        }
        _triggerPass.Run();
    }

    /// <summary>Steps the library's world has taken.</summary>
    internal long LibrarySteps { get; private set; }

    /// <summary>A dynamic body was written to outside the step (velocity, wake-up): the next step must run.</summary>
    internal void TouchLibrary() => _libraryTouched = true;

    /// <summary>
    /// Whether this step needs the library: some dynamic body is awake, something was done that the library
    /// answers by waking bodies, or a moving solid comes near a sleeping one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool DynamicsOwed()
    {
        if (_bodies.Count == 0)
        {
            // Nothing for the library to move; whatever changed meanwhile, a new body starts awake.
            _libraryTouched = false;
            return false;
        }
        if (_libraryTouched)
        {
            return true;
        }
        foreach (var rb in _bodies)
        {
            if (rb.Body!.IsActive)
            {
                return true;
            }
        }
        foreach (var k in _kinematics)
        {
            if (MovesNearSleepers(k))
            {
                return true;
            }
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool MovesNearSleepers(ColliderProxy k)
    {
        var body = k.Body!;
        if (body.Position.Equals(k.Position.ToJ()) && body.Orientation.Equals(k.Rotation.ToJ()))
        {
            return false;
        }
        var reach = Bounds.FromCenterExtents(body.Position.ToNumerics(), k.Bounds.Extents).Encapsulate(k.Bounds).Expand(WakeMargin);
        foreach (var rb in _bodies)
        {
            foreach (var shape in rb.Shapes)
            {
                if (Meets(k, shape) && reach.Intersects(shape.Shape.WorldBoundingBox.ToBounds()))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// With the library not stepped, moving solids are put straight where their objects are. Placing a body through
    /// the library takes its entry out of the tree and puts it back, which costs more than the rest of an idle step;
    /// and between library steps nothing reads that entry but the searches for static geometry, which never return
    /// a moving solid and whose order does not depend on where one sits in the tree. So a lone moving solid that is
    /// awake only takes its pose and box, and its entry is settled once, with the library's own placing at its last
    /// pose, before the library steps or anything else changes the tree (<see cref="SettlePlacement"/>). The tree
    /// ends as it would have: each take-out undoes the put-back before it. With more than one moving solid, or one
    /// asleep (placing it wakes it), each is placed at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PlaceKinematics()
    {
        foreach (var k in _kinematics)
        {
            var body = k.Body!;
            var position = k.Position.ToJ();
            var orientation = k.Rotation.ToJ();
            var moved = !body.Position.Equals(position);
            var turned = !body.Orientation.Equals(orientation);
            if (!moved && !turned)
            {
                continue;
            }
            if (_kinematics.Count == 1 && body.IsActive && !PlaceAtOnce)
            {
                ref var data = ref body.Data;
                data.Position = position;
                data.Orientation = orientation;
                k.Shape.UpdateWorldBoundingBox();
                _unsettled = body;
                continue;
            }
            SettlePlacement();
            if (moved)
            {
                body.Position = position;
            }
            if (turned)
            {
                body.Orientation = orientation;
            }
        }
    }

    /// <summary>
    /// Leaves the library's pair table at the size the library gives it (putting it back there now), for comparing
    /// with the table kept small.
    /// </summary>
    internal bool LibraryPairTable
    {
        get => _libraryPairTable;
        set
        {
            _libraryPairTable = value;
            if (value && _world is not null)
            {
                PairTable.ToLibrarySize(_world);
            }
        }
    }

    /// <summary>Places every moving solid through the library as it goes, for comparing with the settled placing.</summary>
    internal bool PlaceAtOnce { get; set; }

    /// <summary>Character moves ask the library's tree afresh every time, for comparing with their kept obstacles.</summary>
    internal bool AskTreeEveryMove
    {
        get => _characterMover.AskTreeEveryMove;
        set => _characterMover.AskTreeEveryMove = value;
    }

    /// <summary>Character moves push out first every time, for comparing with moves that skip it where they start clear.</summary>
    internal bool DepenetrateEveryMove
    {
        get => _characterMover.DepenetrateEveryMove;
        set => _characterMover.DepenetrateEveryMove = value;
    }

    /// <summary>Character moves that skipped their opening push out.</summary>
    internal long CharacterClearStarts => _characterMover.ClearStarts;

    /// <summary>Times character moves asked the library's tree for their obstacles.</summary>
    internal long CharacterTreeAsks => _characterMover.NearAsks;

    /// <summary>
    /// Gives the library the tree entry it is owed for a moving solid placed while it idled: called before the
    /// library steps and before anything that changes its tree (bodies and shapes made, removed, moved, resized or
    /// swept).
    /// </summary>
    internal void SettlePlacement()
    {
        if (_unsettled is { } body)
        {
            _unsettled = null;
            // Placing it where it already is does what the library does for a move: tree entry, contacts, wake-up.
            body.Position = body.Position;
        }
    }

    /// <summary>Moves a character controller with collision; with no world yet there is nothing to collide with.</summary>
    internal CollisionSides MoveCharacter(CharacterController cc, Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            return CollisionSides.None;
        }
        if (_world is null)
        {
            cc.Transform.Position += motion;
            return CollisionSides.None;
        }
        return _characterMover.Move(_world, cc, motion);
    }

    public void Dispose()
    {
        // Volumes that survive the scene leave this world; the next scene takes them in.
        foreach (var p in _proxies)
        {
            p.Registered = false;
            p.Collider.Proxy = null;
        }
        foreach (var rb in _bodies)
        {
            rb.KeepVelocities();
            rb.Body = null;
            rb.Shapes.Clear();
        }
        _disposed = true;
        _unsettled = null;
        _world?.Dispose();
        _world = null;
        _proxies.Clear();
        _triggerPass.Clear();
        _characterMover.Clear();
        _staticGeometry.Clear();
        _kinematics.Clear();
        _bodies.Clear();
        _byShape.Clear();
    }

    private World? EnsureWorld()
    {
        if (_disposed)
        {
            return null;
        }
        if (_world is null)
        {
            _world = new World
            {
                SolveMode = SolveMode.Deterministic,
                SubstepCount = SubstepCount,
                Gravity = _gravity.ToJ(),
                BroadPhaseFilter = new ContactFilter(this),
                // The library's default filter smooths contacts on triangle meshes and lets every other contact
                // through untouched; there are no meshes here, so it would only be asked about every contact.
                NarrowPhaseFilter = null,
            };
            if (!_libraryPairTable)
            {
                PairTable.KeepSmall(_world);
            }
            WorldRoom.Reserve(_world);
            StaticsMayChange();
        }
        return _world;
    }

    /// <summary>Takes in the colliders and rigid bodies of an object that survived the previous scene.</summary>
    internal void Adopt(GameObject root)
    {
        var behaviours = root.GetComponentsInChildren<Behaviour>();
        foreach (var b in behaviours)
        {
            if (b is Rigidbody { IsActiveAndEnabled: true } rb)
            {
                Register(rb);
            }
        }
        foreach (var b in behaviours)
        {
            if (b is Collider { IsActiveAndEnabled: true } c)
            {
                Register(c);
            }
        }
    }

    // ---- colliders -------------------------------------------------------------------------

    internal void Register(Collider collider)
    {
        if (collider.Proxy is not null || EnsureWorld() is null)
        {
            return;
        }
        var proxy = new ColliderProxy(collider, ++_nextId);
        collider.Proxy = proxy;
        Build(proxy);
        _proxies.Add(proxy);
        if (proxy.IsTrigger)
        {
            _triggerPass.Add(proxy);
        }
        if (proxy.Kind == ProxyKind.Static)
        {
            _staticGeometry.OnChanged(proxy.Bounds);
        }
        _triggerPass.Reserve(_proxies.Count);
    }

    internal void Unregister(Collider collider)
    {
        var proxy = collider.Proxy;
        if (proxy is null)
        {
            return;
        }
        collider.Proxy = null;
        proxy.Registered = false;
        Teardown(proxy);
        _proxies.Remove(proxy);
        _triggerPass.Remove(proxy);
        if (proxy.Kind == ProxyKind.Static)
        {
            _staticGeometry.OnChanged(proxy.Bounds);
        }
    }

    private void Build(ColliderProxy p)
    {
        SettlePlacement();
        StaticsMayChange();
        var world = _world!;
        _libraryTouched = true;
        var c = p.Collider;
        p.IsTrigger = c.IsTriggerVolume;
        p.Layer = p.GameObject.Layer;
        p.Kind = Classify(c, p.IsTrigger, out p.Attachment);
        p.LocalCenter = c.Center;
        p.GetWorldPose(out p.Position, out p.Rotation, out p.Scale);
        p.Version = c.Version;
        p.Bounds = Bounds.FromCenterExtents(p.Position, c.WorldExtents(p.Rotation, p.Scale));
        var shape = c.CreateShape(p.Scale);
        p.Body = null;
        p.Owner = null;
        switch (p.Kind)
        {
            case ProxyKind.Follower:
                // Triggers stay out of the library's world: its solver would only filter them out again.
                p.Shape = shape;
                TriggerPass.Place(p);
                return;
            case ProxyKind.Dynamic:
            {
                var owner = (Rigidbody)p.Attachment!;
                var body = EnsureBody(owner);
                RigidBodyShape attached = c.Center == Vector3.Zero
                    ? shape
                    : new TransformedShape(shape, (c.Center * c.Transform.LossyScale).ToJ());
                body.AddShape(attached, MassInertiaUpdateMode.Preserve);
                owner.Shapes.Add(p);
                p.Owner = owner;
                p.Body = body;
                p.Shape = attached;
                ApplyMass(owner);
                break;
            }
            default:
            {
                if (p.Kind == ProxyKind.Static)
                {
                    _staticGeometry.Add(p);
                    _staticsJoined = true;
                }
                else
                {
                    _kinematics.Add(p);
                }
                var body = world.CreateRigidBody();
                var isStatic = p.Kind == ProxyKind.Static;
                BodyRoom.Reserve(body, isStatic ? BodyRoom.StaticContactsFor(p.Bounds) : BodyRoom.MovingContacts, moving: !isStatic);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                body.Position = p.Position.ToJ();
                body.Orientation = p.Rotation.ToJ();
                // Typed after it is placed: placing wakes a body, and a static body left awake keeps every
                // overlap with it (the floor under all the boxes) in the library's pair list for good.
                body.MotionType = p.Kind == ProxyKind.Kinematic ? MotionType.Kinematic : MotionType.Static;
                body.Friction = c.Friction;
                body.Restitution = c.Bounciness;
                body.Tag = p;
                p.Body = body;
                p.Shape = shape;
                break;
            }
        }
        _byShape[p.Shape] = p;
    }

    private void Teardown(ColliderProxy p)
    {
        if (p.Kind == ProxyKind.Follower)
        {
            return;
        }
        SettlePlacement();
        StaticsMayChange();
        _libraryTouched = true;
        _byShape.Remove(p.Shape);
        if (p.Kind == ProxyKind.Dynamic)
        {
            var owner = p.Owner!;
            owner.Shapes.Remove(p);
            if (owner.Body is { } body && ReferenceEquals(body, p.Body) && !_disposed)
            {
                body.RemoveShape(p.Shape, MassInertiaUpdateMode.Preserve);
                ApplyMass(owner);
            }
            p.Owner = null;
        }
        else
        {
            if (p.Kind == ProxyKind.Static)
            {
                _staticGeometry.Remove(p);
            }
            else
            {
                _kinematics.Remove(p);
            }
            if (_world is not null && p.Body is not null)
            {
                _world.Remove(p.Body);
            }
        }
        p.Body = null;
    }

    /// <summary>Rebuilds a registered proxy in place (same id, so its pairs carry on).</summary>
    private void Rebuild(ColliderProxy p)
    {
        var wasStatic = p.Kind == ProxyKind.Static;
        var oldBounds = p.Bounds;
        var wasTrigger = p.IsTrigger;
        Teardown(p);
        Build(p);
        if (wasTrigger != p.IsTrigger)
        {
            if (p.IsTrigger)
            {
                _triggerPass.Add(p);
            }
            else
            {
                _triggerPass.Remove(p);
            }
        }
        if (wasStatic || p.Kind == ProxyKind.Static)
        {
            _staticGeometry.OnChanged(oldBounds.Encapsulate(p.Bounds));
        }
    }

    /// <summary>
    /// Triggers follow their objects; a solid volume on a dynamic body's own object is one of its shapes; a
    /// solid volume that moves with a body owner (an <see cref="IBodyOwner"/> on its object or above it: a
    /// kinematic or dynamic rigid body, a character controller, an agent) is kinematic; everything else is static
    /// arena geometry.
    /// </summary>
    private static ProxyKind Classify(Collider c, bool isTrigger, out Component? attachment)
    {
        attachment = FindAttachment(c.Transform);
        if (isTrigger)
        {
            return ProxyKind.Follower;
        }
        if (attachment is Rigidbody { IsKinematic: false } rb && rb.GameObject == c.GameObject)
        {
            return ProxyKind.Dynamic;
        }
        return attachment is null ? ProxyKind.Static : ProxyKind.Kinematic;
    }

    private static Component? FindAttachment(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IBodyOwner { CarriesVolumes: true })
                {
                    return components[i];
                }
            }
        }
        return null;
    }

    private void ReclassifyTree(GameObject root)
    {
        _colliderScratch.Clear();
        root.GetComponentsInChildren(_colliderScratch, includeInactive: true);
        foreach (var c in _colliderScratch)
        {
            if (c.Proxy is { } p && (Classify(c, p.IsTrigger, out var attachment) != p.Kind || attachment != p.Attachment))
            {
                Rebuild(p);
            }
        }
        _colliderScratch.Clear();
    }

    /// <summary>An object changed layer: its volumes carry the new one from now on.</summary>
    internal void LayerChanged(GameObject go)
    {
        StaticsMayChange();
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Proxy: { } p })
            {
                p.Layer = go.Layer;
                if (p.Kind == ProxyKind.Static)
                {
                    // The kept grid of arena geometry filters on layers too.
                    _staticGeometry.OnLayerChanged();
                }
            }
        }
    }

    /// <summary>A body owner appeared or went away: the volumes under it change how they are kept.</summary>
    internal void OwnerChanged(Component owner)
    {
        if (_world is not null && !owner.GameObject.IsDestroying)
        {
            ReclassifyTree(owner.GameObject);
        }
    }

    /// <summary>Collision response: never within one body owner, only between layers that meet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool CanCollide(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        !TryGetProxy(a, out var pa) || !TryGetProxy(b, out var pb) || Meets(pa, pb);

    private bool Meets(ColliderProxy a, ColliderProxy b) =>
        !ColliderProxy.SameOwner(a, b) && LayerMatrix.Meet(a.Layer, b.Layer);

    /// <summary>The proxy behind an entry of the library's tree, found by its shape.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool TryGetProxy(IDynamicTreeProxy treeProxy, out ColliderProxy proxy)
    {
        switch (treeProxy)
        {
            case RigidBodyShape { RigidBody.Tag: ColliderProxy own } shape when ReferenceEquals(own.Shape, shape):
                proxy = own;
                return true;
            case RigidBodyShape shape when _byShape.TryGetValue(shape, out var found):
                proxy = found;
                return true;
            default:
                proxy = null!;
                return false;
        }
    }
}
