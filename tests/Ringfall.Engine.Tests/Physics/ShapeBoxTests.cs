/*
 * Checks ShapeBox.Calculate against the physics library's CalculateBoundingBox, which supplies the
 * expected box in every comparison. One test crosses each named shape with 400 positions and a set
 * of orientations chosen for their awkward zeros and signs; the other feeds orientations holding
 * NaN or infinity. Both end in AssertSameBits, so a result that is merely close fails.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ringfall.Engine.Physics;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>The in-line boxes must be the physics library's own, bit for bit, whatever the pose and shape.</summary>
public class ShapeBoxTests
{
    /// <summary>
    /// Each name needs its own arm in Shape, since one without falls to the default and silently
    /// tests the offset cylinder again.
    /// </summary>
    public static TheoryData<string> Shapes =>
        ["cylinder", "flat cylinder", "capsule", "ball capsule", "ball", "tiny ball", "box", "offset cylinder"];

    /// <summary>
    /// Includes extremes: a capsule of zero length, and a ball whose radius of 1e-30 vanishes when
    /// added to an ordinary coordinate and whose square underflows to zero.
    /// </summary>
    private static RigidBodyShape Shape(string name) => name switch
    {
        "cylinder" => new CylinderShape(1.7f, 0.45f),
        "flat cylinder" => new CylinderShape(0.05f, 3.3f),
        "capsule" => new CapsuleShape(0.35f, 1.3f),
        "ball capsule" => new CapsuleShape(0.6f, 0f),
        "ball" => new SphereShape(0.8f),
        "tiny ball" => new SphereShape(1e-30f),
        "box" => new BoxShape(1.6f, 1.1f, 0.7f),
        _ => new TransformedShape(new CylinderShape(1.2f, 0.3f), new JVector(0.2f, 0.5f, -0.1f)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Boxes_match_the_library_to_the_bit(string name)
    {
        var shape = Shape(name);
        // A fixed seed makes a failing pose come up again on the next run.
        var random = new GameRandom(11);
        for (var i = 0; i < 400; i++)
        {
            var position = new JVector(random.Range(-300f, 300f), random.Range(-5f, 40f), random.Range(-300f, 300f));
            if (i % 7 == 0)
            {
                // Centres on whole numbers and half sizes, where a sum can land on zero.
                position = new JVector(MathF.Round(position.X), 0.5f * MathF.Round(position.Y), -0f);
            }
            // Poses takes four draws from this same generator each round, so changing its draws
            // also shifts every later position.
            foreach (var orientation in Poses(random))
            {
                shape.CalculateBoundingBox(orientation, position, out var expected);
                ShapeBox.Calculate(shape, orientation, position, out var actual);
                AssertSameBits(expected.Min, actual.Min, name, orientation);
                AssertSameBits(expected.Max, actual.Max, name, orientation);
            }
        }
    }

    /// <summary>Turned about the vertical (with zeros of either sign where it has none), upside down, and tilted.</summary>
    private static IEnumerable<JQuaternion> Poses(GameRandom random)
    {
        // The range goes slightly past π either way, so W can come out negative as well as
        // positive.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(-3.2f, 3.2f));
        yield return JQuaternion.Identity;
        yield return new JQuaternion(0f, yaw.Y, 0f, yaw.W);
        yield return new JQuaternion(-0f, yaw.Y, -0f, yaw.W);
        // Negating a quaternion leaves the rotation unchanged but flips the signs that go into the
        // arithmetic.
        yield return new JQuaternion(0f, -yaw.Y, -0f, -yaw.W);
        yield return new JQuaternion(0f, 1f, 0f, 0f);
        // MathF.PI is rounded, so this half turn leaves tiny residues where the exact one above
        // has true zeros.
        var flipped = yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        yield return new JQuaternion(flipped.X, flipped.Y, flipped.Z, flipped.W);
        var tilted = Quaternion.CreateFromYawPitchRoll(random.Range(-3f, 3f), random.Range(-0.01f, 0.01f), random.Range(-1.5f, 1.5f));
        yield return new JQuaternion(tilted.X, tilted.Y, tilted.Z, tilted.W);
        // X is almost but not exactly zero, just outside a pure turn about the vertical.
        yield return new JQuaternion(1e-9f, yaw.Y, 0f, yaw.W);
    }

    [Fact]
    public void A_pose_that_is_not_finite_goes_to_the_library()
    {
        var shape = new CylinderShape(1.7f, 0.45f);
        var position = new JVector(1f, 2f, 3f);
        // X and Z are zero as in an upright turn, so only Y or W reveals that the pose is not
        // finite.
        foreach (var orientation in new[] { new JQuaternion(0f, float.NaN, 0f, 1f), new JQuaternion(0f, 1f, 0f, float.PositiveInfinity) })
        {
            shape.CalculateBoundingBox(orientation, position, out var expected);
            ShapeBox.Calculate(shape, orientation, position, out var actual);
            AssertSameBits(expected.Min, actual.Min, "cylinder", orientation);
            AssertSameBits(expected.Max, actual.Max, "cylinder", orientation);
        }
    }

    /// <summary>
    /// Comparing bits tells 0 from -0, which == treats as equal, and lets identical NaNs match,
    /// which == never does.
    /// </summary>
    private static void AssertSameBits(JVector expected, JVector actual, string name, JQuaternion orientation)
    {
        var same = BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
            && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
            && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z);
        Assert.True(same, $"{name} at {orientation}: library {expected}, in line {actual}");
    }
}
