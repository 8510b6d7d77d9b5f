/*
 * Checks the world-aligned bounds that box, capsule, cylinder and sphere colliders report once
 * their object is moved, turned and scaled, and how the physics world and the character mover use
 * such boxes. The shape tests build a scene in a new GameHost, work out the expected corners by
 * hand or from transformed points, and compare them through AssertNear. One test steps the host to
 * see whether real volumes, not just their boxes, raise trigger events. The last needs no scene:
 * it compares CharacterMover.Apart with Jitter2's own disjoint test.
 */
using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

public class BoundsTests
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together. A NaN
    /// in either vector makes the comparison false and fails the test.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 30f, 0f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(90f, 90f, 0f)]
    public void A_scaled_rotated_box_is_bounded_by_its_corners(float x, float y, float z)
    {
        var host = new GameHost();
        // The scale is uneven and the box's centre is off the object's origin, so the offset has
        // to be scaled and turned along with the size.
        var go = host.Scene().Place("box", new Vector3(3f, 1f, -2f), Rotations.FromEuler(x, y, z), new Vector3(1f, 2f, 0.5f));
        var box = go.AddBox(new Vector3(2f, 1f, 4f));
        box.Center = new Vector3(0.5f, 0f, 1f);

        // The extremes start reversed, so the first corner replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sy in new[] { -1f, 1f })
            {
                foreach (var sz in new[] { -1f, 1f })
                {
                    // With no rotation the corner (1, 1, 1) is (1.5, 0.5, 3) locally, (1.5, 1,
                    // 1.5) scaled and (4.5, 2, -0.5) in the world.
                    var corner = go.Transform.TransformPoint(box.Center + new Vector3(sx, sy, sz) * box.Size * 0.5f);
                    min = Vector3.Min(min, corner);
                    max = Vector3.Max(max, corner);
                }
            }
        }

        AssertNear(min, box.Bounds.Min);
        AssertNear(max, box.Bounds.Max);
        AssertNear((min + max) * 0.5f, box.Bounds.Center);
        AssertNear(max - min, box.Bounds.Size);
    }

    [Fact]
    public void Bounds_follow_the_object_at_once_without_a_physics_step()
    {
        var host = new GameHost();
        var go = host.Scene().Place("zone", Vector3.Zero, scale: new Vector3(10f, 2f, 10f));
        var zone = go.AddCylinder(0.5f, 1f, trigger: true);

        // The changes come after the collider exists and no step follows, so bounds remembered
        // from its creation would fail: radius 0.5 × 6 gives 3 across and height 1 × 2 gives 1 up
        // and down, about x = 10.
        go.Transform.LocalScale = new Vector3(6f, 2f, 6f);
        go.Transform.Position = new Vector3(10f, 0f, 0f);

        AssertNear(new Vector3(7f, -1f, -3f), zone.Bounds.Min);
        AssertNear(new Vector3(13f, 1f, 3f), zone.Bounds.Max);
    }

    /// <summary>
    /// Each row is shape, Euler angles, scale and expected half extents. A round volume takes the
    /// larger scale across its axis, so the capsule scaled by 2 along x alone is 1 wide along z
    /// too; the sphere takes its largest scale, 0.5 × 3 = 1.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Shapes => new()
    {
        // A capsule of radius 0.5 and height 3 lying along x: 1.5 out each way along x, 0.5 across.
        { "capsule", new Vector3(0f, 0f, 90f), Vector3.One, new Vector3(1.5f, 0.5f, 0.5f) },
        { "capsule", Vector3.Zero, new Vector3(2f, 1f, 1f), new Vector3(1f, 1.5f, 1f) },
        { "cylinder", Vector3.Zero, Vector3.One, new Vector3(0.5f, 1.5f, 0.5f) },
        { "cylinder", new Vector3(90f, 0f, 0f), Vector3.One, new Vector3(0.5f, 0.5f, 1.5f) },
        { "sphere", new Vector3(10f, 20f, 30f), new Vector3(1f, 3f, 2f), new Vector3(1.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Round_volumes_are_bounded_along_their_axis_and_scale(string shape, Vector3 euler, Vector3 scale, Vector3 extents)
    {
        var host = new GameHost();
        var go = host.Scene().Place(shape, new Vector3(1f, 2f, 3f), Rotations.FromEuler(euler), scale);
        Collider volume = shape switch
        {
            "capsule" => go.AddCapsule(0.5f, 3f),
            "cylinder" => go.AddCylinder(0.5f, 3f),
            _ => go.AddSphere(0.5f),
        };

        AssertNear(new Vector3(1f, 2f, 3f) - extents, volume.Bounds.Min);
        AssertNear(new Vector3(1f, 2f, 3f) + extents, volume.Bounds.Max);
    }

    [Fact]
    public void The_physics_world_keeps_the_same_box_as_the_collider_reports()
    {
        var host = new GameHost();
        var scene = host.Scene();
        var go = scene.Place("box", new Vector3(2f, 0f, 0f), Rotations.FromEuler(0f, 30f, 0f), new Vector3(2f, 1f, 1f));
        var box = go.AddBox(Vector3.One, trigger: true);
        var probe = scene.Place("probe", Vector3.Zero);
        probe.AddSphere(0.05f, trigger: true);
        var log = probe.With<TriggerLog>();

        // Just inside the reported box along x but outside the rotated volume: the corner region.
        var bounds = box.Bounds;
        // Turned 30 degrees, the box reaches 1.116 along x and 0.933 along z from its centre, but
        // no corner of the volume lies where both are largest. The probe there overlaps the bounds
        // only, so no event may come.
        probe.Transform.Position = new Vector3(bounds.Max.X - 0.02f, 0f, bounds.Max.Z - 0.02f);
        host.Step(2);
        Assert.Empty(log.Events);

        // At the centre the volumes do overlap; the one enter shows that the silence before was
        // not a pair unable to report.
        probe.Transform.Position = go.Transform.Position;
        host.Step(2);
        Assert.Equal(1, log.Count(TriggerPhase.Enter, "box"));
    }

    public static TheoryData<float, float, float, float, float, float> SecondBoxes() => new()
    {
        { 0.5f, 0.5f, 0.5f, 2f, 2f, 2f },     // overlapping
        { 1f, 0f, 0f, 2f, 1f, 1f },           // touching at a face
        { 1f, 1f, 1f, 2f, 2f, 2f },           // touching at a corner
        { 1.0001f, 0f, 0f, 2f, 1f, 1f },      // just apart along x
        { 0f, -2f, 0f, 1f, -1.0001f, 1f },    // just apart along y
        { 0f, 0f, 1.5f, 1f, 1f, 2f },         // apart along z
        { 0.2f, 0.2f, 0.2f, 0.8f, 0.8f, 0.8f }, // inside
        { float.NaN, 0f, 0f, 2f, 1f, 1f },    // a coordinate not a number
        { 0f, 0f, 0f, 1f, float.NaN, 1f },
        { 3f, 0f, 0f, 2f, 1f, 1f },           // turned inside out
    };

    [Theory]
    [MemberData(nameof(SecondBoxes))]
    public void The_mover_s_inlined_box_test_answers_as_the_library_s_does(float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        // The expected answer comes from the library, not from the table. Both argument orders are
        // asked because comparisons with NaN are false and a reversed box has its minimum above
        // its maximum, so the two orders need not follow the same comparisons.
        var unit = new Jitter2.LinearMath.JBoundingBox(new Jitter2.LinearMath.JVector(0f), new Jitter2.LinearMath.JVector(1f));
        var other = new Jitter2.LinearMath.JBoundingBox(new Jitter2.LinearMath.JVector(minX, minY, minZ), new Jitter2.LinearMath.JVector(maxX, maxY, maxZ));

        Assert.Equal(Jitter2.LinearMath.JBoundingBox.Disjoint(unit, other), CharacterMover.Apart(unit, other));
        Assert.Equal(Jitter2.LinearMath.JBoundingBox.Disjoint(other, unit), CharacterMover.Apart(other, unit));
    }
}
