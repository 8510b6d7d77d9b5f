/*
 * Finds static solids near a region through the library's tree, and tests a single collider
 * against a point or a probe shape with the library's exact tests.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ringfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparer<ColliderProxy> s_oldestFirst = Comparer<ColliderProxy>.Create(static (a, b) => a.Id.CompareTo(b.Id));

    private readonly List<IDynamicTreeProxy> _regionQuery = [];

    /// <summary>Static solid colliders (arena geometry) whose boxes touch <paramref name="region"/>, oldest first.</summary>
    internal void QueryStaticSolids(Bounds region, List<ColliderProxy> results)
    {
        if (_world is null)
        {
            return;
        }
        // One list serves every call, so calls must not overlap; it is emptied again afterwards so
        // that it holds on to no proxies.
        _regionQuery.Clear();
        _world.DynamicTree.Query(_regionQuery, region.ToJ());
        // Results are appended, and only the part added here is sorted by Id, so the caller's
        // earlier entries keep their places.
        var first = results.Count;
        foreach (var treeProxy in _regionQuery)
        {
            if (TryGetProxy(treeProxy, out var p) && p.Kind == ProxyKind.Static && !p.IsTrigger)
            {
                results.Add(p);
            }
        }
        _regionQuery.Clear();
        results.Sort(first, results.Count - first, s_oldestFirst);
    }

    /// <summary>Every static solid collider.</summary>
    internal void GetStaticSolids(List<ColliderProxy> results) => results.AddRange(_statics);

    internal static bool Contains(ColliderProxy p, Vector3 point)
    {
        var orientation = JMatrix.CreateFromQuaternion(p.WorldOrientation);
        return NarrowPhase.PointTest(p.Shape, orientation, p.WorldPosition, point.ToJ());
    }

    /// <summary>
    /// The probe is taken as unrotated; only the collider's orientation counts.
    /// </summary>
    internal static bool Overlaps(RigidBodyShape probe, Vector3 probePosition, ColliderProxy p) =>
        NarrowPhase.Overlap(probe, p.Shape, JQuaternion.Identity, p.WorldOrientation, probePosition.ToJ(), p.WorldPosition);
}
