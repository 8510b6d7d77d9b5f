/*
 * Checks the arithmetic of transforms and the state that passes down a tree of objects. The angle
 * tests fix how a rotation reads back in degrees, with exact equality where a nearly right yaw
 * would not do. The tree tests change poses, scales, parents and active flags, then compare what
 * the objects below report with values worked out by hand or, in the random scan, with the slow
 * recomputation in Afresh. Near allows for rounding, while Assert.Equal on numbers demands the
 * very same value. No test here steps the host, so what normally happens during a frame must be
 * called for directly.
 */
using System.Numerics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Core;

public class TransformTests
{
    private static Scene NewScene() => EngineFixture.WithScene(_ => { }).Scene();

    /// <summary>
    /// Measures the distance between the two points, so the tolerance bounds the error of the whole
    /// vector. A NaN fails too, since it is not less than anything.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The sign of dx alone decides the yaw, 90 for right and 270 for left; dy must show up in the
    /// pitch and nowhere else.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 90f)]
    [InlineData(1f, -0.5f, 90f)]
    [InlineData(3f, 0f, 90f)]
    [InlineData(1f, 2f, 90f)]
    [InlineData(-1f, 0.5f, 270f)]
    [InlineData(-1f, -0.5f, 270f)]
    [InlineData(-3f, 0f, 270f)]
    [InlineData(-0.2f, 2f, 270f)]
    public void Facing_a_target_in_the_plane_z0_reads_yaw_exactly_90_or_270_with_the_pitch_carrying_the_direction(
        float dx, float dy, float expectedYaw)
    {
        var scene = NewScene();
        var looker = scene.CreateObject("looker").Transform;
        looker.Position = new Vector3(640, 360, 0);
        // Adding a small offset such as -0.2 to 640 rounds in float, so the direction is slightly
        // off (dx, dy). The pitch is therefore given a tolerance, while the yaw must still be
        // exact.
        looker.LookAt(looker.Position + new Vector3(dx, dy, 0));

        var e = looker.EulerAngles;
        Assert.Equal(expectedYaw, e.Y);
        // Pitch is the elevation of the direction (positive pitch looks down), read in [0, 360).
        var elevation = MathF.Atan2(dy, MathF.Abs(dx)) * 180f / MathF.PI;
        // For dx 1 and dy 0.5 the elevation is about 26.57 degrees, so the pitch is -26.57, which
        // reads as 333.43.
        var expectedPitch = Rotations.NormalizeDegrees(-elevation);
        // The second half accepts readings on the other side of the wrap: 359.9999 against an
        // expected 0 differs by nearly 360 and is still right.
        Assert.True(MathF.Abs(Math.Abs(e.X - expectedPitch) % 360f) < 1e-3f || MathF.Abs(Math.Abs(e.X - expectedPitch) - 360f) < 1e-3f,
            $"pitch {e.X}, expected {expectedPitch}");
        Assert.Equal(0f, e.Z);
        Near(Vector3.Normalize(new Vector3(dx, dy, 0)), looker.Forward);
    }

    [Fact]
    public void A_stick_looker_reads_yaw_exactly_90_or_270_for_every_handle_offset_even_near_vertical()
    {
        // The looker sits on the stick's centre and faces its handle, both in one plane of constant z. Handles a
        // fraction of a pixel off the centre line are the hard case: the pitch is then close to a right angle.
        var scene = NewScene();
        var looker = scene.CreateObject("looker").Transform;
        // No offset across is zero, because a handle straight above the centre has no left or
        // right to give a yaw. The steepest pair, 0.01 across and 150 up, has a pitch of about
        // 89.996 degrees.
        float[] across = [0.01f, 0.05f, 0.2f, 0.5f, 1f, 3f, 17f, 60f, 100f];
        float[] up = [0f, 0.5f, 4f, 33f, 99.5f, 100f, 150f];
        // Gathered instead of asserted one at a time, so a failing run shows the whole pattern of
        // bad directions.
        var failures = new List<string>();
        foreach (var centre in new[] { new Vector3(640, 360, 0), new Vector3(113, 587, -4.5f), new Vector3(0, 0, 0) })
        {
            foreach (var a in across)
            {
                foreach (var u in up)
                {
                    foreach (var (dx, dy) in new[] { (a, u), (a, -u), (-a, u), (-a, -u) })
                    {
                        looker.Position = centre;
                        looker.LookAt(centre + new Vector3(dx, dy, 0));
                        var e = looker.EulerAngles;
                        // Compared without tolerance on purpose: a yaw of 89.99999 counts as a
                        // failure.
                        if (e.Y != (dx > 0 ? 90f : 270f) || e.Z != 0f)
                        {
                            failures.Add($"centre {centre}, handle ({dx}, {dy}): {e}");
                        }
                    }
                }
            }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} readings off:\n" + string.Join("\n", failures));
    }

    /// <summary>
    /// The pitches stay less than 90 degrees from level (350 is -10). Beyond that a different
    /// triple describes the same rotation, and the input would not read back as written.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 300f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(89f, 10f, 0f)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        var t = NewScene().CreateObject("o").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var e = t.EulerAngles;
        // Plain distance without wrapping, so a zero that came back as 359.999 would fail here.
        Near(new Vector3(x, y, z), e, 2e-3f);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.99999f));
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var t = NewScene().CreateObject("o").Transform;
        // Each of these turns is about one axis from rest, which fixes its sign: yaw 90 takes
        // forward from +Z to +X, pitch 90 points it down, and roll 90 lifts the right side up.
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);
        t.EulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitY, t.Right);
        // Negative input reads back folded into [0, 360).
        t.EulerAngles = new Vector3(0, -90, 0);
        Assert.Equal(270f, t.EulerAngles.Y);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_reparented()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("parent").Transform;
        var child = scene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        // The offset (0, 0, 2) is scaled by 2 to (0, 0, 4), turned by the yaw to (4, 0, 0) and
        // moved by the parent's position to (14, 0, 0).
        Near(new Vector3(14, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        // Directions ignore scale: world -X comes back as local -Z with length 1, and the factor 2
        // is the test's own. TransformVector below does apply the scale, so 2 becomes 4.
        Near(new Vector3(0, 0, -2), parent.InverseTransformDirection(-Vector3.UnitX) * 2);
        Near(new Vector3(1, 0, 0), child.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(4, 0, 0), parent.TransformVector(new Vector3(0, 0, 2)));

        var world = child.Position;
        child.SetParent(null);
        Near(world, child.Position);
        // The child's own scale was 1 under a parent of 2, so keeping its world size without the
        // parent means taking on 2.
        Near(new Vector3(2, 2, 2), child.LocalScale);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void World_values_read_between_changes_at_any_level_equal_those_worked_out_afresh()
    {
        // World values are kept between reads; a scan of random changes anywhere in a small tree (poses, scales,
        // re-parenting), each followed by reads of a random few values, must read exactly what the local poses give.
        var scene = NewScene();
        // A fixed seed repeats the same changes from run to run, so a failure can be looked into.
        var random = new GameRandom(11);
        var nodes = new List<Transform>();
        var root = scene.CreateObject("root").Transform;
        nodes.Add(root);
        for (var i = 1; i < 8; i++)
        {
            // The parent is drawn from the nodes made so far, so the start is a proper tree. The
            // draw relies on the upper bound of Range being exclusive, as nodes.Count is not a
            // valid index.
            nodes.Add(scene.CreateObject($"n{i}", nodes[random.Range(0, nodes.Count)]).Transform);
        }
        Vector3 V(float range) => new(random.Range(-range, range), random.Range(-range, range), random.Range(-range, range));
        for (var step = 0; step < 3000; step++)
        {
            var t = nodes[random.Range(0, nodes.Count)];
            switch (random.Range(0, 7))
            {
                case 0: t.LocalPosition = V(5f); break;
                case 1: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Range(-3f, 3f), random.Range(-3f, 3f), random.Range(-3f, 3f)); break;
                // Scales stay between 0.5 and 2, away from zero, so the matrices in this scan can
                // be inverted.
                case 2: t.LocalScale = new Vector3(random.Range(0.5f, 2f), random.Range(0.5f, 2f), random.Range(0.5f, 2f)); break;
                case 3: t.Position = V(5f); break;
                case 4: t.Rotation = Quaternion.CreateFromYawPitchRoll(random.Range(-3f, 3f), 0.3f, 0f); break;
                case 5:
                    var parent = nodes[random.Range(0, nodes.Count)];
                    // The drawn parent may lie below t. Hanging t there would close a loop, which
                    // SetParent refuses by throwing.
                    if (!parent.IsChildOf(t))
                    {
                        t.SetParent(parent, worldPositionStays: random.Range(0, 2) == 0);
                    }
                    break;
                default: t.SetParent(null); break;
            }
            // Between none and three reads follow, so several changes can pile up before a value
            // is asked for.
            for (var r = random.Range(0, 4); r > 0; r--)
            {
                // One kind of value at a time, so each kind has to keep itself up to date.
                var read = nodes[random.Range(0, nodes.Count)];
                switch (random.Range(0, 5))
                {
                    // These comparisons are exact, so Afresh has to do its float operations in the
                    // same order as the transform. Regrouping a product on one side alone can fail
                    // the test through rounding.
                    case 0: Assert.Equal(Afresh.Position(read), read.Position); break;
                    case 1: Assert.Equal(Afresh.Rotation(read), read.Rotation); break;
                    case 2: Assert.Equal(Afresh.LossyScale(read), read.LossyScale); break;
                    case 3: Assert.Equal(Afresh.LocalToWorld(read), read.LocalToWorld); break;
                    default: Assert.Equal(Afresh.WorldToLocal(read), read.WorldToLocal); break;
                }
            }
        }
    }

    /// <summary>World values from the local poses alone, computed the way an uncached transform would.</summary>
    private static class Afresh
    {
        /// <summary>
        /// Matrices here act on row vectors, so the node's own matrix comes first and the root's
        /// last.
        /// </summary>
        public static Matrix4x4 LocalToWorld(Transform t) =>
            t.Parent is null ? t.LocalMatrix : t.LocalMatrix * LocalToWorld(t.Parent);

        public static Vector3 Position(Transform t) =>
            t.Parent is null ? t.LocalPosition : Vector3.Transform(t.LocalPosition, LocalToWorld(t.Parent));

        /// <summary>
        /// In a quaternion product the right factor acts first, so the node's own turn comes before
        /// its parent's. Normalizing at each level affects the last bits and so belongs to the
        /// expected result.
        /// </summary>
        public static Quaternion Rotation(Transform t) =>
            t.Parent is null ? t.LocalRotation : Quaternion.Normalize(Rotation(t.Parent) * t.LocalRotation);

        public static Matrix4x4 WorldToLocal(Transform t) => Matrix4x4.Invert(LocalToWorld(t), out var inv) ? inv : Matrix4x4.Identity;

        /// <summary>
        /// Multiplied component by component without regard to rotation, so below a turned and
        /// unevenly scaled parent it does not describe the true stretch.
        /// </summary>
        public static Vector3 LossyScale(Transform t) => t.Parent is null ? t.LocalScale : LossyScale(t.Parent) * t.LocalScale;
    }

    [Fact]
    public void Children_keep_their_order_and_can_be_reordered()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("p").Transform;
        var a = scene.CreateObject("a", parent).Transform;
        var b = scene.CreateObject("b", parent).Transform;
        var c = scene.CreateObject("c", parent).Transform;
        Assert.Equal([a, b, c], Enumerable.Range(0, 3).Select(parent.GetChild));
        // Moving c to the front shifts the others up by one, so b goes from index 1 to 2.
        c.SetSiblingIndex(0);
        Assert.Equal([c, a, b], Enumerable.Range(0, 3).Select(parent.GetChild));
        Assert.Equal(2, b.GetSiblingIndex());
        Assert.Same(b, parent.Find("b"));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
    }

    [Fact]
    public void Deactivating_a_parent_hides_its_children_from_searches()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("p");
        var child = scene.CreateObject("c", parent.Transform);
        var probe = child.AddComponent<Probe>();
        parent.SetActive(false);
        // The child's own flag is still on; being shown takes the flags of the object and of the
        // ones above it.
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(scene.FindFirst<Probe>());
        Assert.Same(probe, scene.FindFirst<Probe>(includeInactive: true));
        Assert.Null(parent.GetComponentInChildren<Probe>());
        Assert.Same(probe, parent.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(child.GetComponentInParent<Camera>());
    }

    [Fact]
    public void A_shown_state_read_before_a_change_above_it_follows_the_change()
    {
        var scene = NewScene();
        var top = scene.CreateObject("top");
        var hidden = scene.CreateObject("hidden");
        hidden.SetActive(false);
        var middle = scene.CreateObject("middle", top.Transform);
        var leaf = scene.CreateObject("leaf", middle.Transform);
        // Each change builds on the state left by the one before, so the order matters. In the
        // third, middle moves below the hidden object, and leaf goes dark although nothing was
        // done to leaf itself.
        var steps = new (Action Change, bool Shown)[]
        {
            (() => top.SetActive(false), false),
            (() => top.SetActive(true), true),
            (() => middle.Transform.SetParent(hidden.Transform), false),
            (() => hidden.SetActive(true), true),
            (() => hidden.SetActive(false), false),
            (() => middle.Transform.SetParent(null), true),
            (() => leaf.Transform.SetParent(hidden.Transform), false),
            (() => leaf.Transform.SetParent(top.Transform), true),
        };
        Assert.True(leaf.ActiveInHierarchy);
        foreach (var (change, shown) in steps)
        {
            change();
            Assert.Equal(shown, leaf.ActiveInHierarchy);
            // Read twice: the second read must not differ from the first.
            Assert.Equal(shown, leaf.ActiveInHierarchy);
        }
    }

    [Fact]
    public void Objects_made_and_trees_destroyed_leave_every_shown_state_right()
    {
        var scene = NewScene();
        var shown = scene.CreateObject("shown");
        var hidden = scene.CreateObject("hidden");
        hidden.SetActive(false);
        var leaf = scene.CreateObject("leaf", shown.Transform);
        var dying = scene.CreateObject("dying", hidden.Transform);
        var dyingLeaf = scene.CreateObject("dying leaf", dying.Transform);
        // Read before the changes below, so that a remembered state would exist and could go
        // stale.
        Assert.True(leaf.ActiveInHierarchy);
        Assert.False(dyingLeaf.ActiveInHierarchy);

        // Created after its parent was hidden, so it must start out not shown although its own
        // flag is on.
        var late = scene.CreateObject("late", hidden.Transform);
        var lateShown = scene.CreateObject("late shown", shown.Transform);
        Assert.False(late.ActiveInHierarchy);
        Assert.True(lateShown.ActiveInHierarchy);

        scene.Destroy(dying);
        // Destroy by itself leaves the work pending; with no frame being stepped, the flush has to
        // be called to carry it out.
        scene.FlushDestroyed();
        // Cut loose from its hidden parent, the dead tree reads its own flags alone; the living keep theirs.
        Assert.True(dying.ActiveInHierarchy);
        Assert.True(dyingLeaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.False(late.ActiveInHierarchy);

        // The living must still follow their parents after a neighbouring tree was cut away.
        hidden.SetActive(true);
        Assert.True(late.ActiveInHierarchy);
        shown.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.False(lateShown.ActiveInHierarchy);
    }

    [Fact]
    public void A_kept_yaw_turn_spins_bit_for_bit_as_the_angles_do_and_follows_a_new_amount()
    {
        // Spinners keep their per-frame turn; the kept one must never be stale or differ from the angles' own turn.
        var scene = NewScene();
        var byAngles = scene.CreateObject("by angles").Transform;
        var byTurn = scene.CreateObject("by turn").Transform;
        var turn = new YawTurn();
        // Repeats let a kept turn be used again, and each new amount must replace it. -0 and 0
        // compare equal as floats but can give quaternions with different sign bits, so a check by
        // == alone could return the wrong one.
        float[] amounts = [2.4f, 2.4f, 2.4f, -0f, 0f, 2.8f, 2.8f, -7.5f, 360f, 2.4f];
        foreach (var degrees in amounts)
        {
            byAngles.Rotate(new Vector3(0f, degrees, 0f));
            byTurn.Rotate(turn.For(degrees));
            // Asks for the same amount a second time within the pass, so the answer given from the
            // kept turn is checked as well.
            Assert.Equal(Bits(Rotations.FromEuler(0f, degrees, 0f)), Bits(turn.For(degrees)));
            // Both objects add up their turns over the whole list, so a difference in one pass
            // would also carry into later ones.
            Assert.Equal(Bits(byAngles.LocalRotation), Bits(byTurn.LocalRotation));
        }
    }

    /// <summary>
    /// Float equality takes -0 and 0 as the same, so the raw bits are compared instead.
    /// </summary>
    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    /// <summary>
    /// Not added to an object in these tests, so looking for it must find nothing.
    /// </summary>
    private sealed class Camera : Behaviour { }
}
