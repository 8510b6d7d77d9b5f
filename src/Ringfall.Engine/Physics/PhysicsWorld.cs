using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Ringfall.Engine.Navigation;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Physics;

/// <summary>
/// The physics of one scene. The physics library's world holds the solid volumes and does the rigid-body
/// dynamics; triggers are the engine's own pass, because the library only tests pairs that involve a dynamic
/// body and its events stop when bodies sleep. One step: solid volumes follow their objects, pending forces
/// are applied, the dynamics advance (deterministic solver, single thread), dynamic bodies write their pose
/// back, triggers follow their objects, and the trigger pass delivers exits, then enters and stays.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public const int SubstepCount = 2;

    private readonly Scene _scene;
    private readonly List<ColliderProxy> _proxies = [];
    private readonly List<ColliderProxy> _triggers = [];
    private readonly List<ColliderProxy> _statics = [];
    private readonly List<ColliderProxy> _kinematics = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly Dictionary<RigidBodyShape, ColliderProxy> _byShape = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _colliderScratch = [];
    private readonly List<ColliderProxy> _proxyScratch = [];
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextId;
    private bool _disposed;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null)
            {
                _world.Gravity = value.ToJ();
            }
        }
    }

    /// <summary>Colliders currently in the world.</summary>
    public int ColliderCount => _proxies.Count;

    /// <summary>Overlapping pairs found by the last trigger pass.</summary>
    public int TriggerPairCount => _pairs.Count;

    /// <summary>Bumped whenever static solid geometry appears, disappears, moves or resizes.</summary>
    internal int StaticVersion { get; private set; }

    internal World? Library => _world;

    private NavGrid Navigation => _scene.Navigation;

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
    internal void Step(float dt)
    {
        if (_world is null || dt <= 0f)
        {
            return;
        }
        SyncSolids(dt);
        SyncBodies(dt);
        _world.Step(dt, multiThread: false);
        WriteBackBodies();
        RunTriggerPass();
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
        _world?.Dispose();
        _world = null;
        _proxies.Clear();
        _triggers.Clear();
        _statics.Clear();
        _kinematics.Clear();
        _bodies.Clear();
        _byShape.Clear();
        _pairs.Clear();
        _nextPairs.Clear();
    }

    private World? EnsureWorld()
    {
        if (_disposed)
        {
            return null;
        }
        return _world ??= new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = SubstepCount,
            Gravity = _gravity.ToJ(),
            BroadPhaseFilter = new ContactFilter(this),
        };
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
            _triggers.Add(proxy);
        }
        if (proxy.Kind == ProxyKind.Static)
        {
            StaticChanged(proxy.Bounds);
        }
        ReserveTriggerPass(_proxies.Count);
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
        _triggers.Remove(proxy);
        if (proxy.Kind == ProxyKind.Static)
        {
            StaticChanged(proxy.Bounds);
        }
    }

    private void Build(ColliderProxy p)
    {
        var world = _world!;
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
                PlaceTrigger(p);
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
                (p.Kind == ProxyKind.Static ? _statics : _kinematics).Add(p);
                var body = world.CreateRigidBody();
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

    private static void PlaceTrigger(ColliderProxy p)
    {
        p.TriggerPosition = p.Position.ToJ();
        p.TriggerOrientation = p.Rotation.ToJ();
        p.Shape.CalculateBoundingBox(p.TriggerOrientation, p.TriggerPosition, out p.TriggerBox);
    }

    private void Teardown(ColliderProxy p)
    {
        if (p.Kind == ProxyKind.Follower)
        {
            return;
        }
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
            (p.Kind == ProxyKind.Static ? _statics : _kinematics).Remove(p);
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
                InsertById(_triggers, p);
            }
            else
            {
                _triggers.Remove(p);
            }
        }
        if (wasStatic || p.Kind == ProxyKind.Static)
        {
            StaticChanged(oldBounds.Encapsulate(p.Bounds));
        }
    }

    private static void InsertById(List<ColliderProxy> list, ColliderProxy p)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].Id > p.Id)
        {
            i--;
        }
        list.Insert(i, p);
    }

    /// <summary>
    /// Triggers follow their objects; a solid volume on a dynamic body's own object is one of its shapes; a
    /// solid volume that moves with a body owner (kinematic or dynamic rigid body above it, a character
    /// controller or an agent) is kinematic; everything else is static arena geometry.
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
                switch (components[i])
                {
                    case Rigidbody rb when rb.IsAlive && rb.Enabled && !rb.Detached:
                        return rb;
                    case CharacterController cc when cc.IsAlive && cc.Enabled:
                        return cc;
                    case NavAgent agent when agent.IsAlive && agent.Enabled:
                        return agent;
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
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Proxy: { } p })
            {
                p.Layer = go.Layer;
                if (p.Kind == ProxyKind.Static)
                {
                    // The kept grid of arena geometry filters on layers too.
                    StaticVersion++;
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

    private void StaticChanged(Bounds region)
    {
        StaticVersion++;
        Navigation.OnStaticGeometryChanged(region);
    }

    /// <summary>Collision response: never within one body owner, only between layers that meet.</summary>
    internal bool CanCollide(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        !TryGetProxy(a, out var pa) || !TryGetProxy(b, out var pb) || Meets(pa, pb);

    private bool Meets(ColliderProxy a, ColliderProxy b) =>
        !SameOwner(a, b) && _scene.Runtime.LayerMatrix.Meet(a.Layer, b.Layer);

    /// <summary>One volume, one object or one body owner: such volumes never meet.</summary>
    private static bool SameOwner(ColliderProxy a, ColliderProxy b) =>
        ReferenceEquals(a, b) || ReferenceEquals(a.GameObject, b.GameObject)
        || (a.Attachment is not null && ReferenceEquals(a.Attachment, b.Attachment));

    /// <summary>The proxy behind an entry of the library's tree, found by its shape.</summary>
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
