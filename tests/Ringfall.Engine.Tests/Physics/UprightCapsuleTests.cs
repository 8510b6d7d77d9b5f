/*
 * Holds UprightCapsule's TryDistance and TrySweep to the answers of Jitter2's NarrowPhase. Both
 * scans take a shape by name, draw 600 poses from a GameRandom with a fixed seed and put the same
 * capsule through both routes, comparing distance, direction and moment of touch within
 * tolerances. Poses too close to call are skipped, so each scan counts the cases it did compare
 * and fails if they are too few. The last test pins shapes and tilts for which the closed forms
 * return false.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ringfall.Engine.Physics;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>The character capsule's closed forms must agree with the physics library's general tests over a scan of poses.</summary>
public class UprightCapsuleTests
{
    private const float Radius = 0.5f;
    /// <summary>
    /// Length between the centres of the two round ends. CapsuleShape takes it whole and
    /// UprightCapsule takes half, 0.6, so both stand 1.2 + 2 * 0.5 = 2.2 high.
    /// </summary>
    private const float Straight = 1.2f;

    public static TheoryData<string> Shapes => ["box", "floor", "cylinder", "low cylinder", "ball", "capsule"];

    /// <summary>
    /// A name added to Shapes needs its own arm here: an unknown one falls through to the capsule
    /// and would test that shape again under the wrong label.
    /// </summary>
    private static RigidBodyShape Shape(string name) => name switch
    {
        "box" => new BoxShape(1.6f, 1.1f, 0.7f),
        "floor" => new BoxShape(30f, 0.5f, 30f),
        "cylinder" => new CylinderShape(2f, 0.9f),
        "low cylinder" => new CylinderShape(0.4f, 1.1f),
        "ball" => new SphereShape(0.8f),
        _ => new CapsuleShape(0.35f, 1.4f),
    };

    /// <summary>Boxes and cylinders turned about the vertical only (either way up), balls and capsules any way.</summary>
    private static Quaternion Pose(string shape, GameRandom random) => shape is "ball" or "capsule"
        ? Quaternion.CreateFromYawPitchRoll(random.Range(-3f, 3f), random.Range(-3f, 3f), random.Range(-3f, 3f))
        : Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(-3f, 3f)) * (random.Range(0, 2) == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));

    /// <summary>
    /// The floor's top lies at 0.25 and the capsule reaches 1.1 below its centre, so they touch at
    /// a height of 1.35; heights from 0 to 2.2 give both sunk and hovering capsules.
    /// </summary>
    private static Vector3 Around(string shape, GameRandom random) => shape == "floor"
        ? new Vector3(random.Range(-5f, 5f), random.Range(0f, 2.2f), random.Range(-5f, 5f))
        : new Vector3(random.Range(-2.2f, 2.2f), random.Range(-2.4f, 2.4f), random.Range(-2.2f, 2.2f));

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Distances_and_pushes_agree_with_the_general_tests(string name)
    {
        // The fixed seed makes a failing pose come back on the next run. Adding, removing or
        // reordering a draw changes the poses that follow it.
        var random = new GameRandom(5);
        var shape = Shape(name);
        var probe = new CapsuleShape(Radius, Straight);
        int apart = 0, overlapping = 0;
        for (var i = 0; i < 600; i++)
        {
            var centre = Around(name, random);
            var at = new Vector3(random.Range(-0.3f, 0.3f), 0f, random.Range(-0.3f, 0.3f));
            var orientation = Pose(name, random);
            var capsule = new UprightCapsule(centre, Straight * 0.5f, Radius);

            Assert.True(capsule.TryDistance(shape, at, orientation, out var distance, out var normal));
            Assert.Equal(1f, normal.Length(), 4);
            // The identity keeps the probe upright, because the library's capsule lies along its
            // own Y axis.
            var (qa, qb, pa, pb) = (JQuaternion.Identity, orientation.ToJ(), centre.ToJ(), at.ToJ());
            var overlap = NarrowPhase.Overlap(probe, shape, qa, qb, pa, pb);
            // This near to touching, rounding can decide the sign, so the two routes are not
            // compared.
            if (Math.Abs(distance) < 1e-3f)
            {
                continue;
            }
            Assert.True(overlap == distance < 0f, $"{name} at {centre}: distance {distance}, general overlap {overlap}");
            if (distance > 0f)
            {
                NarrowPhase.Distance(probe, shape, qa, qb, pa, pb, out var onProbe, out var onShape, out _, out var gap);
                Assert.True(Math.Abs(gap - distance) < 1e-3f, $"{name} at {centre}: gap {distance}, general {gap}");
                // Runs from the shape towards the probe, the way the closed form's normal must
                // point; a dot product of 0.999 allows about 2.6 degrees between them.
                var direction = Vector3.Normalize((onProbe - onShape).ToNumerics());
                Assert.True(Vector3.Dot(direction, normal) > 0.999f, $"{name} at {centre}: normal {normal}, general {direction}");
                apart++;
            }
            else
            {
                var found = NarrowPhase.Collision(probe, shape, qa, qb, pa, pb, out _, out _, out var n, out var depth);
                if (!found)
                {
                    // The general test sometimes gives up on a ball sunk deep into the capsule's middle.
                    Assert.True(name == "ball" && -distance > Radius, $"{name} at {centre}: the general test found no contact");
                    // Such a pose counts in neither tally, as there is no general depth or normal
                    // to compare.
                    continue;
                }
                // The general test closes in on the deepest point only to a tolerance, and on curved shapes from one side.
                Assert.True(Math.Abs(depth + distance) < 2e-2f, $"{name} at {centre}: depth {-distance}, general {depth}");
                // The library's normal points from the probe into the shape, so it is negated to
                // give the push that frees the capsule. The looser 0.98 allows about 11 degrees.
                Assert.True(Vector3.Dot(-n.ToNumerics(), normal) > 0.98f, $"{name} at {centre}: push {normal}, general {-n.ToNumerics()}");
                overlapping++;
            }
        }
        Assert.True(apart > 100 && overlapping > 50, $"{apart} apart, {overlapping} overlapping");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void First_touches_of_a_moving_capsule_agree_with_the_general_sweep(string name)
    {
        var random = new GameRandom(9);
        var shape = Shape(name);
        var probe = new CapsuleShape(Radius, Straight);
        int hits = 0, misses = 0;
        for (var i = 0; i < 600; i++)
        {
            // Spreads the starts wider than in the distance scan, up to 3.52 sideways instead of
            // 2.2, so that more of them begin clear of the shape.
            var centre = Around(name, random) * 1.6f;
            var orientation = Pose(name, random);
            var capsule = new UprightCapsule(centre, Straight * 0.5f, Radius);
            if (!capsule.TryDistance(shape, Vector3.Zero, orientation, out var start, out _) || start < 1e-2f)
            {
                continue;
            }
            // Towards somewhere near the shape, most of the time far enough to reach it.
            var target = new Vector3(random.Range(-1.5f, 1.5f), random.Range(-1.5f, 1.5f), random.Range(-1.5f, 1.5f));
            // A factor of 1 would bring the centre right to the target; 0.3 stops well short,
            // which yields misses, and 1.6 carries on past it.
            var motion = (target - centre) * random.Range(0.3f, 1.6f);

            // True says that the shape has a closed form, not that it was hit: a miss shows as a
            // fraction above 1.
            Assert.True(capsule.TrySweep(shape, Vector3.Zero, orientation, motion, out var fraction, out var normal));
            // Lambda counts in whole motions, so a touch found beyond 1 would come after the
            // motion has ended and is taken as a miss.
            var general = NarrowPhase.Sweep(probe, shape, JQuaternion.Identity, orientation.ToJ(), centre.ToJ(), JVector.Zero,
                motion.ToJ(), JVector.Zero, out _, out _, out var n, out var lambda) && lambda <= 1f;
            var length = motion.Length();
            if (general != fraction <= 1f)
            {
                // Only a touch at the very end of the motion, or a graze, may be called either way.
                var edge = general ? lambda : fraction;
                Assert.True(float.IsInfinity(edge) || Math.Abs(edge - 1f) * length < 2e-3f || Grazes(capsule, shape, orientation, motion),
                    $"{name} from {centre} by {motion}: closed form {fraction}, general {(general ? lambda : float.NaN)}");
                continue;
            }
            if (!general)
            {
                misses++;
                continue;
            }
            Assert.True(Math.Abs(fraction - lambda) * length < 2e-3f, $"{name} from {centre} by {motion}: touch at {fraction}, general {lambda}");
            Assert.True(Vector3.Dot(-Vector3.Normalize(n.ToNumerics()), normal) > 0.99f, $"{name}: normal {normal}, general {-n.ToNumerics()}");
            hits++;
        }
        Assert.True(hits > 80 && misses > 40, $"{hits} hits, {misses} misses");
    }

    /// <summary>The capsule passes the shape closer than a hair: a touch there depends on the tolerance.</summary>
    private static bool Grazes(UprightCapsule capsule, RigidBodyShape shape, Quaternion orientation, Vector3 motion)
    {
        var closest = float.MaxValue;
        // Takes 401 evenly spaced poses, both ends included; a motion 4 long is looked at every
        // 0.01.
        for (var k = 0; k <= 400; k++)
        {
            var moved = new UprightCapsule(capsule.Centre + motion * (k / 400f), capsule.HalfStraight, capsule.Radius);
            // The result can be ignored because the caller already got true for this shape and
            // orientation.
            moved.TryDistance(shape, Vector3.Zero, orientation, out var d, out _);
            closest = Math.Min(closest, d);
        }
        // The absolute value rules out a real hit as well as a clear miss: a capsule that sinks to
        // -0.3 on its way does not graze.
        return Math.Abs(closest) < 2e-2f;
    }

    [Fact]
    public void A_tilted_box_or_cylinder_has_no_closed_form_and_goes_to_the_library()
    {
        var capsule = new UprightCapsule(Vector3.Zero, 0.5f, 0.5f);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        Assert.False(capsule.TryDistance(new BoxShape(1f), Vector3.UnitX, tilt, out _, out _));
        Assert.False(capsule.TryDistance(new CylinderShape(1f, 1f), Vector3.UnitX, tilt, out _, out _));
        // The cone is refused even with no tilt, so here the kind of shape decides and not its
        // pose.
        Assert.False(capsule.TrySweep(new ConeShape(), Vector3.UnitX, Quaternion.Identity, Vector3.UnitX, out _, out _));
    }
}
