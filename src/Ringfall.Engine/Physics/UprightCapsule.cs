using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;

namespace Ringfall.Engine.Physics;

/// <summary>
/// An upright capsule (a vertical segment through <see cref="Centre"/>, swollen by <see cref="Radius"/>) and its
/// exact distance to the shapes arenas are built of: boxes and cylinders standing upright (turned about the
/// vertical only), balls and capsules. A box or cylinder swept along the capsule's segment is a taller box or
/// cylinder, so each test is a point against a convex shape, a few lines of arithmetic where the library's general
/// tests iterate. Anything else (a tilted box, another kind of shape) has no closed form here.
/// </summary>
internal readonly struct UprightCapsule(Vector3 centre, float halfStraight, float radius)
{
    // Closer than this counts as touching for a sweep.
    private const float SweepTolerance = 1e-5f;
    private const int MaxSweepIterations = 32;

    // A shape whose axis leans less than this (in radians, squared) counts as upright: at the edge of a floor
    // fifteen units out, the lean moves its surface by less than a sixth of a millimetre.
    private const float MaxLeanSquared = 1e-10f;

    public readonly Vector3 Centre = centre;
    public readonly float HalfStraight = halfStraight;
    public readonly float Radius = radius;

    /// <summary>
    /// Signed distance to a shape at a pose: the gap when apart, minus the depth of the least push that parts them
    /// when they overlap; <paramref name="normal"/> (unit length) points from the shape towards the capsule, the way
    /// that push goes. False when the pair has no closed form.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryDistance(RigidBodyShape shape, Vector3 position, Quaternion orientation, out float distance, out Vector3 normal)
    {
        switch (shape)
        {
            case BoxShape box when IsUpright(orientation):
            {
                var local = Vector3.Transform(Centre - position, Quaternion.Conjugate(orientation));
                var half = box.Size.ToNumerics() * 0.5f + new Vector3(0f, HalfStraight, 0f);
                distance = BoxDistance(local, half, out var localNormal) - Radius;
                normal = Vector3.Transform(localNormal, orientation);
                return true;
            }
            case CylinderShape cylinder when IsUpright(orientation):
                distance = CylinderDistance(Centre - position, cylinder.Radius, cylinder.Height * 0.5f + HalfStraight, out normal) - Radius;
                return true;
            case SphereShape sphere:
            {
                var closest = Centre with { Y = Math.Clamp(position.Y, Centre.Y - HalfStraight, Centre.Y + HalfStraight) };
                distance = Apart(closest - position, out normal) - sphere.Radius - Radius;
                return true;
            }
            case CapsuleShape capsule:
            {
                var axis = Vector3.Transform(Vector3.UnitY, orientation) * (capsule.Length * 0.5f);
                var up = new Vector3(0f, HalfStraight, 0f);
                OverlapTests.ClosestPoints(Centre - up, Centre + up, position - axis, position + axis, out var mine, out var theirs);
                distance = Apart(mine - theirs, out normal) - capsule.Radius - Radius;
                return true;
            }
            default:
                distance = 0f;
                normal = Vector3.Zero;
                return false;
        }
    }

    /// <summary>
    /// The first touch as the capsule moves by <paramref name="motion"/>: the fraction of the motion at which it
    /// touches (0 when it touches or overlaps at the start; infinity when it never does within the motion) and the
    /// normal there. The distance along a straight path to a convex shape is a convex function of the fraction, so
    /// Newton's steps from the start never pass the first touch and close in on it from below.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TrySweep(RigidBodyShape shape, Vector3 position, Quaternion orientation, Vector3 motion, out float fraction, out Vector3 normal)
    {
        fraction = float.PositiveInfinity;
        if (!TryDistance(shape, position, orientation, out var distance, out normal))
        {
            return false;
        }
        var t = 0f;
        for (var i = 0; ; i++)
        {
            if (distance <= SweepTolerance || i == MaxSweepIterations)
            {
                // Out of iterations only while still closing in: stopping a hair early is the safe side.
                fraction = t;
                return true;
            }
            var approach = -Vector3.Dot(motion, normal);
            if (approach <= 1e-12f)
            {
                // Moving away or alongside: convexity says it never comes closer.
                fraction = float.PositiveInfinity;
                return true;
            }
            t += distance / approach;
            if (t > 1f)
            {
                fraction = float.PositiveInfinity;
                return true;
            }
            new UprightCapsule(Centre + motion * t, HalfStraight, Radius).TryDistance(shape, position, orientation, out distance, out normal);
        }
    }

    /// <summary>The shape's local vertical axis is the world's (either way up).</summary>
    internal static bool IsUpright(Quaternion q)
    {
        // The horizontal components of the rotated unit y axis.
        var x = 2f * (q.X * q.Y - q.W * q.Z);
        var z = 2f * (q.Y * q.Z + q.W * q.X);
        return x * x + z * z <= MaxLeanSquared;
    }

    /// <summary>Signed distance from a point to a box centred on the origin, with the outward normal there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float BoxDistance(Vector3 p, Vector3 half, out Vector3 normal)
    {
        var over = Vector3.Abs(p) - half;
        if (over.X > 0f || over.Y > 0f || over.Z > 0f)
        {
            var outside = Vector3.Max(over, Vector3.Zero);
            var length = outside.Length();
            normal = new Vector3(MathF.CopySign(outside.X, p.X), MathF.CopySign(outside.Y, p.Y), MathF.CopySign(outside.Z, p.Z)) / length;
            return length;
        }
        // Inside: out through the nearest face.
        if (over.X >= over.Y && over.X >= over.Z)
        {
            normal = new Vector3(MathF.CopySign(1f, p.X), 0f, 0f);
            return over.X;
        }
        if (over.Y >= over.Z)
        {
            normal = new Vector3(0f, MathF.CopySign(1f, p.Y), 0f);
            return over.Y;
        }
        normal = new Vector3(0f, 0f, MathF.CopySign(1f, p.Z));
        return over.Z;
    }

    /// <summary>Signed distance from a point (relative to the centre) to an upright cylinder, with the outward normal there.</summary>
    internal static float CylinderDistance(Vector3 p, float radius, float halfHeight, out Vector3 normal)
    {
        var across = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        var radial = across > 1e-12f ? new Vector3(p.X / across, 0f, p.Z / across) : Vector3.UnitX;
        var side = across - radius;
        var cap = Math.Abs(p.Y) - halfHeight;
        var up = new Vector3(0f, MathF.CopySign(1f, p.Y), 0f);
        if (side > 0f || cap > 0f)
        {
            var s = Math.Max(side, 0f);
            var c = Math.Max(cap, 0f);
            var length = MathF.Sqrt(s * s + c * c);
            normal = (radial * s + up * c) / length;
            return length;
        }
        normal = side >= cap ? radial : up;
        return Math.Max(side, cap);
    }

    /// <summary>Length of <paramref name="v"/> and its direction; straight up when it has none.</summary>
    private static float Apart(Vector3 v, out Vector3 direction)
    {
        var length = v.Length();
        direction = length > 1e-12f ? v / length : Vector3.UnitY;
        return length;
    }
}
