using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ringfall.Engine.Physics;

/// <summary>
/// Moves character controllers against the static solid geometry of one physics world: the library has no
/// character controller, so this depenetrates and slides by itself. Against the upright boxes and cylinders, balls
/// and capsules arenas are made of, the distances and first touches are worked out in closed form
/// (<see cref="UprightCapsule"/>); anything else goes to the library's penetration test and sweep. One probe
/// capsule and one query list serve every move, so moving allocates nothing.
/// </summary>
internal sealed class CharacterMover(PhysicsWorld physics)
{
    private const int MaxSlides = 4;
    private const int MaxDepenetration = 4;

    // Surfaces within this cosine of parallel to a move (about half a degree) do not stop it.
    private const float GrazingCosine = 0.01f;

    // Room left round a move's first box for the pushes out of what it overlaps; a box outside the reach is asked afresh.
    private const float ReachMargin = 0.5f;

    // Room kept round a reach when the tree is asked for the static obstacles near a character: the next moves'
    // reaches fall inside it for a while and take their obstacles from the kept list.
    private const float NearMargin = 2f;

    private readonly List<IDynamicTreeProxy> _moveQuery = new(64);
    private readonly List<ColliderProxy> _reachObstacles = new(64);
    private readonly List<ColliderProxy> _obstacles = new(64);
    private readonly CapsuleShape _probeCapsule = new(0.5f, 1f);
    private JBoundingBox _reach;
    private bool _hasReach;

    // The least normal height that counts as ground, kept for the slope limit it was worked out for.
    private float _groundSlope = float.NaN;
    private float _groundY;

    // The static obstacles whose boxes meet _nearBox, in the tree's order, kept for one character while the tree's
    // epoch and the layers stay as they were.
    private readonly List<ColliderProxy> _near = new(64);
    private JBoundingBox _nearBox;
    private long _nearEpoch = -1;
    private long _nearStaticEpoch = -1;
    private CharacterController? _nearFor;
    private int _nearLayer;
    private int _nearMatrix;

    // Where the last move left its character clear of every obstacle, and the capsule, tree epoch and layers that
    // held for.
    private CharacterController? _clearFor;
    private Vector3 _clearAt;
    private Vector3 _clearHalfExtents;
    private long _clearStaticEpoch = -1;
    private int _clearLayer;
    private int _clearMatrix;

    /// <summary>
    /// Moves an upright capsule by <paramref name="motion"/> against static solid geometry: it first steps out
    /// of anything it already overlaps, then sweeps, stops a skin's width short of the first hit and slides the
    /// rest of the way along that surface, up to four times. A sweep that starts touching has no normal; the
    /// contact normal comes from the penetration test instead.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public CollisionSides Move(World world, CharacterController cc, Vector3 motion)
    {
        var t = cc.Transform;
        cc.GetWorldPose(out var centre, out _, out var scale);
        var (radius, straight) = cc.ScaledDimensions(scale);
        // Set only when it changes: each set recomputes the probe's box, which nothing here reads.
        if (_probeCapsule.Radius != radius)
        {
            _probeCapsule.Radius = radius;
        }
        if (_probeCapsule.Length != straight)
        {
            _probeCapsule.Length = straight;
        }
        var halfExtents = new Vector3(radius, straight * 0.5f + radius, radius);
        var skin = Math.Max(cc.SkinWidth, 1e-4f);
        if (cc.SlopeLimit != _groundSlope)
        {
            _groundSlope = cc.SlopeLimit;
            _groundY = MathF.Cos(Math.Clamp(_groundSlope, 0f, 89f) * MathF.PI / 180f);
        }
        var groundY = _groundY;
        var at = t.Position;
        var offset = centre - at;
        var p = at + offset;
        var flags = CollisionSides.None;

        // One query of the tree for the whole move: every later box inside it takes its obstacles from this list.
        LoadReach(world, cc, Bounds.FromCenterExtents(p, halfExtents).Expand(skin + motion.Length() + ReachMargin));
        if (StartsClear(cc, p, halfExtents))
        {
            ClearStarts++;
        }
        else
        {
            p = Depenetrate(world, cc, p, halfExtents, skin, out _);
        }
        var remaining = motion;
        for (var i = 0; i < MaxSlides && remaining.LengthSquared() > 1e-12f; i++)
        {
            if (!Sweep(world, cc, p, remaining, halfExtents, skin, out var fraction, out var normal))
            {
                p += remaining;
                break;
            }
            var length = remaining.Length();
            var dir = remaining / length;
            // Back off along the motion so the gap to the surface is the skin width.
            var approach = MathF.Max(-Vector3.Dot(dir, normal), 0.05f);
            var travel = Math.Clamp(fraction * length - skin / approach, 0f, length);
            p += dir * travel;
            flags |= normal.Y >= groundY ? CollisionSides.Below : normal.Y <= -groundY ? CollisionSides.Above : CollisionSides.Sides;
            var left = dir * (length - travel);
            var into = Vector3.Dot(left, normal);
            remaining = into < 0f ? left - normal * into : left;
        }
        p = Depenetrate(world, cc, p, halfExtents, skin, out var clear);
        // The reach's list is emptied by the next move's; its entries are kept in the near list anyway.
        _hasReach = false;
        t.Position = p - offset;
        KeepClear(cc, clear, p, halfExtents);
        return flags;
    }

    /// <summary>
    /// Whether the move can skip its opening push out: its character stands, to the bit, where the last move left it
    /// clear of everything, with the same capsule, and neither the static solids nor the layers have changed since.
    /// The push out would then test the same obstacles at the same place, find every distance at least zero, as the
    /// last move's final test did, and leave the centre as it is; the order the obstacles come in does not matter
    /// when none of them pushes, so library steps in between (which may re-order the tree) change nothing. (The skin
    /// only widens the box obstacles are looked for in and sizes a push; what it adds lies farther than the capsule
    /// itself.) Asked right after <see cref="LoadReach"/>, which leaves the kept layers at their current values.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool StartsClear(CharacterController cc, Vector3 p, Vector3 halfExtents) =>
        ReferenceEquals(cc, _clearFor) && !DepenetrateEveryMove
        && _clearStaticEpoch == physics.StaticEpoch && _clearLayer == _nearLayer && _clearMatrix == _nearMatrix
        && VectorBits.Same(p, _clearAt) && VectorBits.Same(halfExtents, _clearHalfExtents);

    /// <summary>
    /// Remembers where the move left its character when the final push out found nothing to push. The next move reads
    /// the centre back from the transform, and skips only when that gives this same centre to the bit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void KeepClear(CharacterController cc, bool clear, Vector3 p, Vector3 halfExtents)
    {
        _clearFor = clear ? cc : null;
        _clearAt = p;
        _clearHalfExtents = halfExtents;
        _clearStaticEpoch = physics.StaticEpoch;
        _clearLayer = _nearLayer;
        _clearMatrix = _nearMatrix;
    }

    /// <summary>Every move pushes out first, for comparing with moves that skip it where they start clear.</summary>
    internal bool DepenetrateEveryMove { get; set; }

    /// <summary>Moves that skipped their opening push out.</summary>
    internal long ClearStarts { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Sweep(World world, CharacterController cc, Vector3 p, Vector3 motion, Vector3 halfExtents, float skin, out float fraction, out Vector3 normal)
    {
        var start = Bounds.FromCenterExtents(p, halfExtents);
        var end = Bounds.FromCenterExtents(p + motion, halfExtents);
        var box = start.Encapsulate(end).Expand(skin).ToJ();
        var obstacles = Obstacles(world, cc, box, out var sift);
        fraction = float.PositiveInfinity;
        normal = Vector3.Zero;
        var sweepDirection = Vector3.Normalize(motion);
        var capsule = new UprightCapsule(p, _probeCapsule.Length * 0.5f, _probeCapsule.Radius);
        foreach (var other in obstacles)
        {
            if (sift && Apart(other.Shape.WorldBoundingBox, box))
            {
                continue;
            }
            var body = other.Body!;
            if (capsule.TrySweep(other.Shape, body.Position.ToNumerics(), body.Orientation.ToNumerics(), motion, out var touch, out var at))
            {
                // Touching from the start counts only when the move goes into the surface.
                if (touch > 1f || (touch == 0f && Vector3.Dot(motion, at) >= 0f) || Vector3.Dot(sweepDirection, at) > -GrazingCosine)
                {
                    continue;
                }
                if (touch < fraction)
                {
                    fraction = touch;
                    normal = at;
                }
                continue;
            }
            SweepGeneral(other.Shape, body, p, motion, sweepDirection, ref fraction, ref normal);
        }
        return fraction <= 1f;
    }

    /// <summary>
    /// The library's sweep, for a shape with no closed form. Kept out of <see cref="Sweep"/>: its tests need a large
    /// stack frame, which every sweep would otherwise clear for nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SweepGeneral(RigidBodyShape shape, JBody body, Vector3 p, Vector3 motion, Vector3 sweepDirection, ref float fraction, ref Vector3 normal)
    {
        var identity = JQuaternion.Identity;
        var position = p.ToJ();
        var sweep = motion.ToJ();
        var still = JVector.Zero;
        if (!NarrowPhase.Sweep(_probeCapsule, shape, identity, body.Orientation, position, body.Position,
                sweep, still, out _, out _, out var n, out var lambda) || lambda > 1f)
        {
            return;
        }
        var surface = -n.ToNumerics();
        if (surface.LengthSquared() < 1e-12f)
        {
            // Already touching: the sweep gives no normal, take it from the penetration test.
            if (!NarrowPhase.Collision(_probeCapsule, shape, identity, body.Orientation, position, body.Position,
                    out _, out _, out var contact, out _))
            {
                return;
            }
            surface = -contact.ToNumerics();
            if (surface.LengthSquared() < 1e-12f || !float.IsFinite(surface.X) || Vector3.Dot(motion, surface) >= 0f)
            {
                return;
            }
            lambda = 0f;
        }
        surface = Vector3.Normalize(surface);
        // A surface the move runs along (the floor under a walk) is no obstacle, though a sweep that starts
        // touching it can report one; backing off a skin's width at that angle would cancel the whole move.
        if (Vector3.Dot(sweepDirection, surface) > -GrazingCosine)
        {
            return;
        }
        if (lambda < fraction)
        {
            fraction = lambda;
            normal = surface;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector3 Depenetrate(World world, CharacterController cc, Vector3 p, Vector3 halfExtents, float skin, out bool clear)
    {
        clear = false;
        for (var i = 0; i < MaxDepenetration; i++)
        {
            var box = Bounds.FromCenterExtents(p, halfExtents).Expand(skin).ToJ();
            var obstacles = Obstacles(world, cc, box, out var sift);
            var moved = false;
            foreach (var other in obstacles)
            {
                if (sift && Apart(other.Shape.WorldBoundingBox, box))
                {
                    continue;
                }
                var body = other.Body!;
                var capsule = new UprightCapsule(p, _probeCapsule.Length * 0.5f, _probeCapsule.Radius);
                if (capsule.TryDistance(other.Shape, body.Position.ToNumerics(), body.Orientation.ToNumerics(), out var distance, out var away))
                {
                    if (distance < 0f)
                    {
                        p += away * (-distance + skin * 0.5f);
                        moved = true;
                    }
                    continue;
                }
                moved |= PushOutGeneral(other.Shape, body, ref p, skin);
            }
            if (!moved)
            {
                clear = true;
                break;
            }
        }
        return p;
    }

    /// <summary>The library's penetration test and push out, for a shape with no closed form (kept out of line like <see cref="SweepGeneral"/>).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool PushOutGeneral(RigidBodyShape shape, JBody body, ref Vector3 p, float skin)
    {
        if (NarrowPhase.Collision(_probeCapsule, shape, JQuaternion.Identity, body.Orientation, p.ToJ(), body.Position,
                out _, out _, out var n, out var penetration) && penetration > 0f)
        {
            var push = n.ToNumerics();
            if (push.LengthSquared() > 1e-12f && float.IsFinite(push.X) && float.IsFinite(penetration))
            {
                p -= Vector3.Normalize(push) * (penetration + skin * 0.5f);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The static obstacles of the move's whole reach, in the order the tree gives them. They come from the kept list
    /// of obstacles near the character when the reach lies inside its box: the tree lists the entries whose boxes meet
    /// a query box in one fixed order, and an epoch unchanged since the list was made means the same static entries,
    /// boxes, layers and order, so the kept entries that meet the reach are the tree's answer for it. After library
    /// steps alone the same static entries meet the box (<see cref="PhysicsWorld.StaticEpoch"/>), and the list is kept
    /// when the tree still lists them in the kept order (<see cref="KeptOrderHolds"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LoadReach(World world, CharacterController cc, Bounds reach)
    {
        _reach = reach.ToJ();
        _reachObstacles.Clear();
        var layer = cc.GameObject.Layer;
        var matrix = physics.LayerMatrix.Version;
        if (physics.TreeEpoch != _nearEpoch || !ReferenceEquals(cc, _nearFor) || layer != _nearLayer || matrix != _nearMatrix
            || !Inside(_reach, _nearBox) || AskTreeEveryMove)
        {
            if (physics.StaticEpoch == _nearStaticEpoch && ReferenceEquals(cc, _nearFor) && layer == _nearLayer && matrix == _nearMatrix
                && Inside(_reach, _nearBox) && !AskTreeEveryMove && KeptOrderHolds(world.DynamicTree.Nodes))
            {
                _nearEpoch = physics.TreeEpoch;
                NearReorderChecks++;
            }
            else
            {
                _nearBox = AskTreeEveryMove ? _reach : reach.Expand(NearMargin).ToJ();
                _near.Clear();
                AskTree(world, cc, _nearBox, _near);
                NearAsks++;
                _nearEpoch = physics.TreeEpoch;
                _nearStaticEpoch = physics.StaticEpoch;
                _nearFor = cc;
                _nearLayer = layer;
                _nearMatrix = matrix;
            }
        }
        foreach (var other in _near)
        {
            if (!Apart(other.Shape.WorldBoundingBox, _reach))
            {
                _reachObstacles.Add(other);
            }
        }
        _hasReach = true;
    }

    /// <summary>
    /// Whether the tree still lists the kept obstacles in their kept order. A box query walks the tree from the root,
    /// taking the right branch of every node before its left, so of two entries the one under the right branch of the
    /// node where their ways up meet comes first, whatever box is asked about; the kept list is in the tree's order
    /// when each entry comes before the next in this way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool KeptOrderHolds(ReadOnlySpan<DynamicTree.Node> nodes)
    {
        for (var i = 1; i < _near.Count; i++)
        {
            if (!ListedBefore(nodes, ((IDynamicTreeProxy)_near[i - 1].Shape).NodePtr, ((IDynamicTreeProxy)_near[i].Shape).NodePtr))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the tree's box queries list leaf <paramref name="a"/> before leaf <paramref name="b"/>.</summary>
    internal static bool ListedBefore(ReadOnlySpan<DynamicTree.Node> nodes, int a, int b)
    {
        if (a == b || (uint)a >= (uint)nodes.Length || (uint)b >= (uint)nodes.Length)
        {
            return false;
        }
        var depthA = Depth(nodes, a);
        var depthB = Depth(nodes, b);
        for (; depthA > depthB; depthA--)
        {
            a = nodes[a].Parent;
        }
        for (; depthB > depthA; depthB--)
        {
            b = nodes[b].Parent;
        }
        if (a == b)
        {
            return false;
        }
        while (nodes[a].Parent != nodes[b].Parent)
        {
            a = nodes[a].Parent;
            b = nodes[b].Parent;
        }
        var meet = nodes[a].Parent;
        return meet >= 0 && nodes[meet].Right == a;
    }

    private static int Depth(ReadOnlySpan<DynamicTree.Node> nodes, int node)
    {
        var depth = 0;
        for (var up = nodes[node].Parent; up >= 0; up = nodes[up].Parent)
        {
            depth++;
        }
        return depth;
    }

    /// <summary>Times a kept list outlived library steps because the tree still listed it in its order.</summary>
    internal long NearReorderChecks { get; private set; }

    /// <summary>Asks the tree afresh for every move, for comparing with the kept list.</summary>
    internal bool AskTreeEveryMove { get; set; }

    /// <summary>Times the tree was asked for the obstacles near a character.</summary>
    internal long NearAsks { get; private set; }

    /// <summary>Forgets the kept obstacles (the world they came from is gone).</summary>
    public void Clear()
    {
        _near.Clear();
        _reachObstacles.Clear();
        _obstacles.Clear();
        _nearFor = null;
        _nearEpoch = -1;
        _nearStaticEpoch = -1;
        _clearFor = null;
        _clearStaticEpoch = -1;
    }

    /// <summary>
    /// The static obstacles whose boxes meet <paramref name="box"/>, in the tree's order. The tree lists the entries
    /// whose world boxes meet a query box, always in the same order, so the entries of a box inside the reach are
    /// the reach's own entries that meet it, kept in their order: then the reach's entries come back, and
    /// <paramref name="sift"/> tells the caller to pass over those whose boxes do not meet <paramref name="box"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<ColliderProxy> Obstacles(World world, CharacterController cc, in JBoundingBox box, out bool sift)
    {
        if (_hasReach && Inside(box, _reach))
        {
            sift = true;
            return CollectionsMarshal.AsSpan(_reachObstacles);
        }
        sift = false;
        _obstacles.Clear();
        AskTree(world, cc, box, _obstacles);
        return CollectionsMarshal.AsSpan(_obstacles);
    }

    /// <summary>The tree's static obstacles for <paramref name="cc"/> whose boxes meet <paramref name="box"/>, in the tree's order.</summary>
    private void AskTree(World world, CharacterController cc, JBoundingBox box, List<ColliderProxy> into)
    {
        _moveQuery.Clear();
        world.DynamicTree.Query(_moveQuery, box);
        foreach (var treeProxy in _moveQuery)
        {
            if (IsObstacleFor(cc, treeProxy, out var other))
            {
                into.Add(other);
            }
        }
        _moveQuery.Clear();
    }

    /// <summary>The library's <see cref="JBoundingBox.Disjoint"/>, test for test, where it can be inlined.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Apart(in JBoundingBox left, in JBoundingBox right) =>
        left.Max.X < right.Min.X || left.Min.X > right.Max.X || left.Max.Y < right.Min.Y || left.Min.Y > right.Max.Y
        || left.Max.Z < right.Min.Z || left.Min.Z > right.Max.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Inside(in JBoundingBox box, in JBoundingBox reach) =>
        box.Min.X >= reach.Min.X && box.Min.Y >= reach.Min.Y && box.Min.Z >= reach.Min.Z
        && box.Max.X <= reach.Max.X && box.Max.Y <= reach.Max.Y && box.Max.Z <= reach.Max.Z;

    /// <summary>A character collides with static solid geometry on a layer it meets.</summary>
    private bool IsObstacleFor(CharacterController cc, IDynamicTreeProxy treeProxy, out ColliderProxy other)
    {
        if (!physics.TryGetProxy(treeProxy, out other) || other.Kind != ProxyKind.Static || other.IsTrigger)
        {
            return false;
        }
        return !ReferenceEquals(other.GameObject, cc.GameObject)
            && physics.LayerMatrix.Meet(cc.GameObject.Layer, other.Layer);
    }
}
