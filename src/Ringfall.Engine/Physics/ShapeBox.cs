using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ringfall.Engine.Physics;

/// <summary>
/// A shape's world box, as the physics library works it out, with the common case done in line: characters' hit
/// volumes, reaches and pickups are cylinders, capsules and balls turned about the vertical only, and for those the
/// library's sums come down to the centre plus or minus the half sizes. Each term the library adds for the tilt is a
/// zero then (the rotation has no X or Z part), and adding a zero to a positive half size changes no bit, so the
/// box is the library's to the bit. Anything else (a tilted pose, another shape, a size that is not positive and
/// finite) goes to the library.
/// </summary>
internal static class ShapeBox
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Calculate(RigidBodyShape shape, in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        // Finite Y and W keep the library's zero products zero rather than NaN.
        if (orientation.X == 0f && orientation.Z == 0f && float.IsFinite(orientation.Y) && float.IsFinite(orientation.W)
            && TryUprightHalfSize(shape, out var half))
        {
            box.Min = position - half;
            box.Max = position + half;
            return;
        }
        shape.CalculateBoundingBox(orientation, position, out box);
    }

    /// <summary>
    /// The half sizes of a shape standing upright, for the library's own types (the colliders make no others, and
    /// none of them changes how its box is worked out).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryUprightHalfSize(RigidBodyShape shape, out JVector half)
    {
        switch (shape)
        {
            case CylinderShape cylinder:
                half = new JVector(cylinder.Radius, 0.5f * cylinder.Height, cylinder.Radius);
                break;
            case CapsuleShape capsule:
                // The library keeps half the length; its length is twice that, so halving it gives the same bits back.
                half = new JVector(capsule.Radius, capsule.Radius + 0.5f * capsule.Length, capsule.Radius);
                break;
            case SphereShape sphere:
                half = new JVector(sphere.Radius);
                break;
            default:
                half = default;
                return false;
        }
        return half.X > 0f && half.Y > 0f && float.IsFinite(half.X) && float.IsFinite(half.Y);
    }
}
