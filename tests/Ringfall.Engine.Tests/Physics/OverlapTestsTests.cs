using System.Numerics;
using Jitter2.Collision;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>The trigger pass's closed-form tests must agree with the physics library's general convex test.</summary>
public class OverlapTestsTests
{
    public static TheoryData<string, string> ShapePairs => new()
    {
        { "sphere", "sphere" },
        { "sphere", "capsule" },
        { "capsule", "capsule" },
        { "sphere", "box" },
        { "box", "sphere" },
        { "sphere", "cylinder" },
        { "upright capsule", "cylinder" },
    };

    private static Collider Add(GameObject go, string shape) => shape switch
    {
        "sphere" => go.AddSphere(0.7f, trigger: true),
        "capsule" or "upright capsule" => go.AddCapsule(0.4f, 2f, trigger: true),
        "box" => go.AddBox(new Vector3(1.5f, 0.6f, 1f), trigger: true),
        _ => go.AddCylinder(1.2f, 1.6f, trigger: true),
    };

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void Closed_forms_agree_with_the_general_test(string first, string second)
    {
        var host = new GameHost(3);
        var scene = host.Scene();
        var random = host.Runtime.Random;
        var a = scene.Place("a", Vector3.Zero);
        var b = scene.Place("b", Vector3.Zero);
        var ca = Add(a, first);
        var cb = Add(b, second);
        var agreed = 0;
        var overlaps = 0;
        for (var i = 0; i < 400; i++)
        {
            a.Transform.Position = new Vector3(random.Range(-1.5f, 1.5f), random.Range(-1.5f, 1.5f), random.Range(-1.5f, 1.5f));
            b.Transform.Position = new Vector3(random.Range(-1.5f, 1.5f), random.Range(-1.5f, 1.5f), random.Range(-1.5f, 1.5f));
            a.Transform.Rotation = first == "upright capsule" ? Quaternion.Identity : Rotations.FromEuler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f));
            b.Transform.Rotation = second == "cylinder" && first == "upright capsule" ? Quaternion.Identity : Rotations.FromEuler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f));
            host.Step(1, 0.02f);
            var pa = ca.Proxy!;
            var pb = cb.Proxy!;

            Assert.True(OverlapTests.TryOverlap(pa, pb, out var closedForm), "this pair has a closed form");
            var general = NarrowPhase.Overlap(pa.Shape, pb.Shape, pa.WorldOrientation, pb.WorldOrientation, pa.WorldPosition, pb.WorldPosition);
            // The general test works to a small tolerance; only near-touching cases may differ.
            if (closedForm == general || NearlyTouching(pa, pb))
            {
                agreed++;
            }
            overlaps += general ? 1 : 0;
        }

        Assert.Equal(400, agreed);
        Assert.InRange(overlaps, 40, 360);
    }

    public static TheoryData<string, string> UprightPairs => new()
    {
        { "upright capsule", "box" },
        { "upright capsule", "floor" },
        { "upright capsule", "cylinder" },
        { "cylinder", "box" },
        { "box", "cylinder" },
        { "cylinder", "cylinder" },
    };

    [Theory]
    [MemberData(nameof(UprightPairs))]
    public void Closed_forms_for_shapes_standing_upright_agree_with_the_general_test(string first, string second)
    {
        // Turned about the vertical only, and now and then upside down, as arena pieces, blades and bodies stand.
        var host = new GameHost(4);
        var scene = host.Scene();
        var random = host.Runtime.Random;
        var a = scene.Place("a", Vector3.Zero);
        var b = scene.Place("b", Vector3.Zero);
        var ca = Add(a, first);
        var cb = second == "floor" ? b.AddBox(new Vector3(20f, 0.5f, 20f), trigger: true) : Add(b, second);
        Quaternion Upright() => Rotations.FromEuler(random.Range(0, 2) * 180f, random.Range(0f, 360f), 0f);
        var agreed = 0;
        var overlaps = 0;
        for (var i = 0; i < 400; i++)
        {
            a.Transform.Position = new Vector3(random.Range(-1.5f, 1.5f), random.Range(-1.5f, 1.5f), random.Range(-1.5f, 1.5f));
            b.Transform.Position = new Vector3(random.Range(-1.5f, 1.5f), random.Range(-1.5f, 1.5f), random.Range(-1.5f, 1.5f));
            a.Transform.Rotation = Upright();
            b.Transform.Rotation = Upright();
            host.Step(1, 0.02f);
            var pa = ca.Proxy!;
            var pb = cb.Proxy!;

            Assert.True(OverlapTests.TryOverlap(pa, pb, out var closedForm), "this pair has a closed form");
            var general = NarrowPhase.Overlap(pa.Shape, pb.Shape, pa.WorldOrientation, pb.WorldOrientation, pa.WorldPosition, pb.WorldPosition);
            if (closedForm == general || NearlyTouching(pa, pb))
            {
                agreed++;
            }
            overlaps += general ? 1 : 0;
        }

        Assert.Equal(400, agreed);
        Assert.InRange(overlaps, 40, 360);
    }

    private static bool NearlyTouching(ColliderProxy a, ColliderProxy b) =>
        NarrowPhase.Collision(a.Shape, b.Shape, a.WorldOrientation, b.WorldOrientation, a.WorldPosition, b.WorldPosition,
            out _, out _, out _, out var penetration) && Math.Abs(penetration) < 1e-3f;

    [Fact]
    public void Segment_distance_handles_parallel_crossing_and_point_cases()
    {
        Assert.Equal(1f, OverlapTests.SegmentSegmentDistanceSquared(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitY + Vector3.UnitX), 5);
        Assert.Equal(0f, OverlapTests.SegmentSegmentDistanceSquared(-Vector3.UnitX, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitZ), 5);
        Assert.Equal(4f, OverlapTests.SegmentSegmentDistanceSquared(Vector3.Zero, Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 0f)), 5);
        Assert.Equal(1f, OverlapTests.SegmentSegmentDistanceSquared(Vector3.Zero, Vector3.UnitX, new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f)), 5);
    }
}
