/*
 * Compares the closed-form overlap tests with the library's general convex test on randomly placed
 * pairs of trigger volumes. Two theories place a pair 400 times, freely turned or standing
 * upright, and count how often both tests agree. A third takes the gap reported for a pair, moves
 * the volumes by less than that and requires the same answer again. In each of these, transforms
 * are set first, the host is stepped once and only then are the colliders' proxies read. A last
 * test checks the segment distance on cases worked out by hand.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>The trigger pass's closed-form tests must agree with the physics library's general convex test.</summary>
public class OverlapTestsTests
{
    /// <summary>
    /// Sphere and box appear in both orders, so the answer is also checked with the arguments
    /// swapped.
    /// </summary>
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

    /// <summary>
    /// Any name not listed becomes a cylinder, so callers must deal with their own names, such as
    /// "floor" and "zone", before calling this. An upright capsule has the same shape as a capsule;
    /// only the rotation chosen by the test differs.
    /// </summary>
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
            // The cylinder is kept unturned only beside an upright capsule, so that their axes
            // stay parallel. Beside a sphere it may point any way.
            b.Transform.Rotation = second == "cylinder" && first == "upright capsule" ? Quaternion.Identity : Rotations.FromEuler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f));
            // The step brings the proxies up to the transforms just set. Read before it, they
            // would still describe the previous case.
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
        // Guards against a lopsided sample: if nearly all cases overlapped or nearly all were
        // apart, a test that gave one constant answer could pass.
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
        // The floor is much wider than the spread of positions, so the capsule meets its faces and
        // never its sides.
        var cb = second == "floor" ? b.AddBox(new Vector3(20f, 0.5f, 20f), trigger: true) : Add(b, second);
        // Turns by a multiple of 180 degrees and then about the vertical, which keeps the shape's
        // own axis vertical, pointing up or down.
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
            // A disagreement is forgiven only within the touching tolerance, and the count below
            // must still reach all 400.
            if (closedForm == general || NearlyTouching(pa, pb))
            {
                agreed++;
            }
            overlaps += general ? 1 : 0;
        }

        Assert.Equal(400, agreed);
        Assert.InRange(overlaps, 40, 360);
    }

    public static TheoryData<string, string> GapPairs => new()
    {
        { "sphere", "sphere" },
        { "capsule", "sphere" },
        { "sphere", "box" },
        { "box", "sphere" },
        { "sphere", "cylinder" },
        { "cylinder", "sphere" },
        { "upright capsule", "cylinder" },
        { "cylinder", "upright capsule" },
        { "upright capsule", "zone" },
    };

    /// <summary>
    /// A kept answer is trusted while the two volumes have moved, all told, less than their gap (less a margin): moved
    /// that little, in any way (pushed, turned, grown or shrunk, a capsule tipped off a cylinder's axis so that only
    /// the general test applies), they must give the same answer. A box keeps still, as arena geometry does.
    /// </summary>
    [Theory]
    [MemberData(nameof(GapPairs))]
    public void A_gap_bounds_how_far_two_volumes_may_move_before_the_answer_could_change(string first, string second)
    {
        var host = new GameHost(5);
        var scene = host.Scene();
        var random = host.Runtime.Random;
        var a = scene.Place("a", Vector3.Zero);
        var b = scene.Place("b", Vector3.Zero);
        var ca = Add(a, first);
        // The zone has radius 4 and height 3, large enough to hold the whole capsule, so
        // overlapping cases with a wide gap come up too.
        var cb = second == "zone" ? b.AddCylinder(4f, 3f, trigger: true) : Add(b, second);
        var upright = first == "upright capsule" || second == "upright capsule";
        Quaternion Pose() => upright
            ? Rotations.FromEuler(random.Range(0, 2) * 180f, random.Range(0f, 360f), 0f)
            : Rotations.FromEuler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f));
        // Gives a vector of length reach in a random direction. The small offset keeps a draw of
        // almost zero from being normalised.
        Vector3 Nudge(float reach) => Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) + new Vector3(1e-3f)) * reach;
        var spread = second == "zone" ? 4.5f : 1.8f;
        // Counts the cases that reached the final comparison: index 0 for pairs apart, index 1 for
        // overlapping pairs.
        var kept = new int[2];
        for (var i = 0; i < 600; i++)
        {
            // Undoes the scaling that the previous case may have left behind; positions and
            // rotations are set afresh below.
            a.Transform.LocalScale = b.Transform.LocalScale = Vector3.One;
            a.Transform.Position = new Vector3(random.Range(-spread, spread), random.Range(-1.5f, 1.5f), random.Range(-spread, spread));
            b.Transform.Position = Vector3.Zero;
            a.Transform.Rotation = Pose();
            b.Transform.Rotation = Pose();
            host.Step(1, 0.02f);
            var before = (ExactForm.Of(ca.Proxy!), ExactForm.Of(cb.Proxy!));
            Assert.True(OverlapTests.TryGap(in before.Item1, in before.Item2, out var overlap, out var gap), "this pair has a gap");
            Assert.True(OverlapTests.TryOverlap(in before.Item1, in before.Item2, out var closedForm) && closedForm == overlap);
            // The gap's size is used whether the pair overlaps or not. A gap of 0.25 leaves room
            // for 0.24 of movement, and a gap of 0.01 or less leaves none, so that case is
            // skipped.
            var room = Math.Abs(gap) - 0.01f;
            if (room <= 0f)
            {
                continue;
            }

            // The two share nearly all the room, each moving one way or another; a box stays where it is.
            var share = random.Range(0f, 1f);
            // With room 0.24 and share 0.3, the first volume gets 0.072 and the second 0.168, each
            // cut by 2 percent, so the two moves together stay just under the room.
            foreach (var (go, shape, part) in new[] { (a, first, share), (b, second, 1f - share) })
            {
                var reach = part * room * 0.98f;
                if (shape == "box")
                {
                    continue;
                }
                var t = go.Transform;
                switch (random.Range(0, 3))
                {
                    case 0:
                        t.Position += Nudge(reach);
                        break;
                    case 1:
                        // The angle in radians is at most reach, but a point farther than 1 from
                        // the centre travels farther than that. Scaling below has the same effect,
                        // which is why the real drift is measured after the step.
                        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Nudge(1f) + new Vector3(0f, 0f, 1e-3f)), random.Range(-1f, 1f) * reach) * t.Rotation;
                        break;
                    default:
                        t.LocalScale = Vector3.One * (1f + random.Range(-1f, 1f) * reach);
                        break;
                }
            }
            host.Step(1, 0.02f);
            var pa = ca.Proxy!;
            var pb = cb.Proxy!;
            var after = (ExactForm.Of(pa), ExactForm.Of(pb));
            // Drops cases in which the volumes moved as far as the room or farther, since the gap
            // promises nothing about them. A box that had moved would give infinity and be dropped
            // here as well.
            if (Drift(in before.Item1, in after.Item1) + Drift(in before.Item2, in after.Item2) >= room)
            {
                continue;
            }
            // A turn may have tipped a capsule off the cylinder's axis, leaving no closed form;
            // the general test then gives the answer.
            var now = OverlapTests.TryOverlap(in after.Item1, in after.Item2, out var answer)
                ? answer
                : NarrowPhase.Overlap(pa.Shape, pb.Shape, pa.WorldOrientation, pb.WorldOrientation, pa.WorldPosition, pb.WorldPosition);
            Assert.True(overlap == now, $"case {i}: {overlap} with a gap of {gap}, then {now}");
            kept[overlap ? 1 : 0]++;
        }

        // Many cases are skipped above, so this makes sure that enough of both kinds were really
        // compared.
        Assert.True(kept[0] >= 40 && kept[1] >= 40, $"kept {kept[0]} apart, {kept[1]} overlapping");
    }

    /// <summary>How far any point of a ball, a capsule or a cylinder moved between two forms; a box is not to move at all.</summary>
    private static float Drift(in ExactForm before, in ExactForm after)
    {
        if (before.Shape is BoxShape)
        {
            return before.Position == after.Position && before.Orientation == after.Orientation ? 0f : float.PositiveInfinity;
        }
        // A point on the line between the ends moves no farther than the end that moved most, and
        // a change of radius adds at most its own size. The sum is an upper bound, not the exact
        // distance.
        var ends = Math.Max(Vector3.Distance(before.From, after.From), Vector3.Distance(before.To, after.To)) + Math.Abs(before.Radius - after.Radius);
        // A cylinder's rim also swings when its axis tilts: with radius 1.2 and an axis whose tip
        // moved by 0.1, that adds up to 0.12.
        return before.Shape is CylinderShape
            ? ends + Math.Max(before.Radius, after.Radius) * Vector3.Distance(before.Axis, after.Axis)
            : ends;
    }

    /// <summary>
    /// Needs the general test to report a collision with a depth under 0.001 either way. When it
    /// reports none, the pair does not count as nearly touching.
    /// </summary>
    private static bool NearlyTouching(ColliderProxy a, ColliderProxy b) =>
        NarrowPhase.Collision(a.Shape, b.Shape, a.WorldOrientation, b.WorldOrientation, a.WorldPosition, b.WorldPosition,
            out _, out _, out _, out var penetration) && Math.Abs(penetration) < 1e-3f;

    [Fact]
    public void Segment_distance_handles_parallel_crossing_and_point_cases()
    {
        // In order: parallel segments 1 apart, segments crossing at the origin, two points 2
        // apart, whose square is 4, and segments on one line with a gap from 1 to 2. Point
        // segments have zero length, so a division by their length would fail here.
        Assert.Equal(1f, OverlapTests.SegmentSegmentDistanceSquared(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitY + Vector3.UnitX), 5);
        Assert.Equal(0f, OverlapTests.SegmentSegmentDistanceSquared(-Vector3.UnitX, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitZ), 5);
        Assert.Equal(4f, OverlapTests.SegmentSegmentDistanceSquared(Vector3.Zero, Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 0f)), 5);
        Assert.Equal(1f, OverlapTests.SegmentSegmentDistanceSquared(Vector3.Zero, Vector3.UnitX, new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f)), 5);
    }
}
