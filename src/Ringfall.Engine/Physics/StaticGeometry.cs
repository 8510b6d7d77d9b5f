using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ringfall.Engine.Physics;

/// <summary>
/// The static solid volumes of one physics world: the list the step syncs and the trigger pass grids, a version
/// bumped by every change, and the queries navigation bakes from.
/// </summary>
internal sealed class StaticGeometry(PhysicsWorld world) : IStaticGeometry
{
    // A comparison rather than a comparer: sorting part of a list through a comparer makes a delegate each time.
    private static readonly Comparison<StaticSolid> s_oldestFirst = static (a, b) => a.Proxy.Id.CompareTo(b.Proxy.Id);

    private readonly List<ColliderProxy> _members = [];
    private readonly List<IDynamicTreeProxy> _regionQuery = new(64);
    // Made with the geometry: a grid taken from a bake kept earlier first asks for it mid-round, when a box breaks.
    private readonly CylinderShape _probe = new(1f, 1f);

    public event Action<Bounds>? Changed;

    /// <summary>Static solid volumes, in the order they joined.</summary>
    public List<ColliderProxy> Members => _members;

    /// <summary>Bumped whenever static solid geometry appears, disappears, moves, resizes or changes layer.</summary>
    public int Version { get; private set; }

    public void Add(ColliderProxy p) => _members.Add(p);

    public void Remove(ColliderProxy p) => _members.Remove(p);

    public void Clear() => _members.Clear();

    /// <summary>Geometry changed inside <paramref name="region"/>.</summary>
    public void OnChanged(Bounds region)
    {
        Version++;
        Changed?.Invoke(region);
    }

    /// <summary>A layer changed: the trigger pass's grid filters on layers, navigation does not care.</summary>
    public void OnLayerChanged() => Version++;

    public void GetSolids(List<StaticSolid> results)
    {
        foreach (var p in _members)
        {
            results.Add(new StaticSolid(p));
        }
    }

    public void QuerySolids(Bounds region, List<StaticSolid> results)
    {
        if (world.Library is not { } library)
        {
            return;
        }
        _regionQuery.Clear();
        library.DynamicTree.Query(_regionQuery, region.ToJ());
        var first = results.Count;
        foreach (var treeProxy in _regionQuery)
        {
            if (world.TryGetProxy(treeProxy, out var p) && p.Kind == ProxyKind.Static && !p.IsTrigger)
            {
                results.Add(new StaticSolid(p));
            }
        }
        _regionQuery.Clear();
        CollectionsMarshal.AsSpan(results)[first..].Sort(s_oldestFirst);
    }

    public bool Contains(in StaticSolid solid, Vector3 point)
    {
        var p = solid.Proxy;
        if (UnturnedBox(p, out var half, out var middle))
        {
            // Well inside or well outside a box standing square, as a bake asks for almost every cell of a floor: no
            // need for the exact test, which only settles a point near a face.
            var d = Vector3.Abs(point - middle);
            var slack = Slack(half);
            if (d.X < half.X - slack && d.Y < half.Y - slack && d.Z < half.Z - slack)
            {
                return true;
            }
            if (d.X > half.X + slack || d.Y > half.Y + slack || d.Z > half.Z + slack)
            {
                return false;
            }
        }
        var orientation = JMatrix.CreateFromQuaternion(p.WorldOrientation);
        return NarrowPhase.PointTest(p.Shape, orientation, p.WorldPosition, point.ToJ());
    }

    public bool OverlapsCylinder(in StaticSolid solid, Vector3 center, float radius, float height)
    {
        var b = solid.Proxy;
        if (UnturnedBox(b, out var half, out var middle))
        {
            // An upright cylinder against a box standing square: apart or overlapping by a clear margin is settled
            // by their footprints and heights; only the near misses need the exact test.
            var d = Vector3.Abs(center - middle);
            var slack = Slack(half) + radius * 1e-5f;
            var gapY = d.Y - half.Y - height * 0.5f;
            var outX = Math.Max(d.X - half.X, 0f);
            var outZ = Math.Max(d.Z - half.Z, 0f);
            var apart = MathF.Sqrt(outX * outX + outZ * outZ);
            if (gapY < -slack && apart < radius - slack)
            {
                return true;
            }
            if (gapY > slack || apart > radius + slack)
            {
                return false;
            }
        }
        return Exact(solid, center, radius, height);
    }

    private static float Slack(Vector3 half) => 1e-3f + 1e-5f * Math.Max(half.X, Math.Max(half.Y, half.Z));

    /// <summary>A box collider with no turn: its half size and its middle in the world.</summary>
    private static bool UnturnedBox(ColliderProxy p, out Vector3 half, out Vector3 middle)
    {
        var q = p.WorldOrientation;
        if (p.Shape is BoxShape box && q.X == 0f && q.Y == 0f && q.Z == 0f && Math.Abs(q.W) == 1f)
        {
            var size = box.Size;
            half = new Vector3(size.X, size.Y, size.Z) * 0.5f;
            var at = p.WorldPosition;
            middle = new Vector3(at.X, at.Y, at.Z);
            return true;
        }
        half = middle = default;
        return false;
    }

    private bool Exact(in StaticSolid solid, Vector3 center, float radius, float height)
    {
        // One probe, resized only when asked for another size: a bake asks thousands of times with one size.
        var probe = _probe;
        if (probe.Radius != radius)
        {
            probe.Radius = radius;
        }
        if (probe.Height != height)
        {
            probe.Height = height;
        }
        var p = solid.Proxy;
        return NarrowPhase.Overlap(probe, p.Shape, JQuaternion.Identity, p.WorldOrientation, center.ToJ(), p.WorldPosition);
    }

    public bool Describe(in StaticSolid solid, List<int> bits)
    {
        var p = solid.Proxy;
        var shape = p.Shape;
        var type = shape.GetType();
        if (type == typeof(BoxShape))
        {
            var size = ((BoxShape)shape).Size;
            bits.Add(1);
            Add(bits, size.X);
            Add(bits, size.Y);
            Add(bits, size.Z);
        }
        else if (type == typeof(SphereShape))
        {
            bits.Add(2);
            Add(bits, ((SphereShape)shape).Radius);
        }
        else if (type == typeof(CapsuleShape))
        {
            var capsule = (CapsuleShape)shape;
            bits.Add(3);
            Add(bits, capsule.Radius);
            Add(bits, capsule.Length);
        }
        else if (type == typeof(CylinderShape))
        {
            var cylinder = (CylinderShape)shape;
            bits.Add(4);
            Add(bits, cylinder.Radius);
            Add(bits, cylinder.Height);
        }
        else
        {
            return false;
        }
        var position = p.WorldPosition;
        var orientation = p.WorldOrientation;
        var bounds = p.Bounds;
        Add(bits, position.X);
        Add(bits, position.Y);
        Add(bits, position.Z);
        Add(bits, orientation.X);
        Add(bits, orientation.Y);
        Add(bits, orientation.Z);
        Add(bits, orientation.W);
        Add(bits, bounds.Min.X);
        Add(bits, bounds.Min.Y);
        Add(bits, bounds.Min.Z);
        Add(bits, bounds.Max.X);
        Add(bits, bounds.Max.Y);
        Add(bits, bounds.Max.Z);
        return true;
    }

    private static void Add(List<int> bits, float value) => bits.Add(BitConverter.SingleToInt32Bits(value));
}
