using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Scenes;

/// <summary>
/// Rotation helpers in the engine's convention: x right, y up, z forward; Euler angles in degrees
/// applied z first, then x, then y (so yaw 90 turns forward onto +x and pitch 90 turns it down).
/// </summary>
public static class Rotations
{
    private const double Deg = 180.0 / Math.PI;
    private const double Rad = Math.PI / 180.0;

    // Readings this close to a right angle are float noise from the quaternion round trip.
    private const double RightAngleSnap = 1e-3;

    // A float quaternion carries a few parts in 1e7 of noise into the matrix terms yaw and roll are read from;
    // near a vertical pitch those terms shrink with the pitch's cosine, so their angles' noise grows by 1/cos.
    // This is that noise with a wide margin (about 7x what a scan of stick lookers measures).
    private const double MatrixNoise = 1e-6;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(y * Rad));
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (float)(x * Rad));
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)(z * Rad));
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        double w = q.W, x = q.X, y = q.Y, z = q.Z;
        var r02 = 2 * (x * z + w * y);
        var r12 = 2 * (y * z - w * x);
        var r22 = 1 - 2 * (x * x + y * y);
        var r10 = 2 * (x * y + w * z);
        var r11 = 1 - 2 * (x * x + z * z);
        var r00 = 1 - 2 * (y * y + z * z);
        var r20 = 2 * (x * z - w * y);

        var sinPitch = Math.Clamp(-r12, -1.0, 1.0);
        var cosPitch = Math.Sqrt(1 - sinPitch * sinPitch);
        var yawRollSnap = Math.Max(RightAngleSnap, MatrixNoise / Math.Max(cosPitch, 1e-3) * Deg);
        double pitch, yaw, roll;
        if (Math.Abs(sinPitch) > 0.9999995)
        {
            // Looking straight up or down: fold the roll into the yaw.
            pitch = Math.Asin(sinPitch);
            yaw = Math.Atan2(-r20, r00);
            roll = 0;
        }
        else
        {
            pitch = Math.Asin(sinPitch);
            yaw = Math.Atan2(r02, r22);
            roll = Math.Atan2(r10, r11);
        }
        return new Vector3(NormalizeDegrees(pitch * Deg), Normalize(yaw * Deg, yawRollSnap), Normalize(roll * Deg, yawRollSnap));
    }

    /// <summary>An angle folded into [0, 360), with readings a hair off a right angle snapped onto it.</summary>
    public static float NormalizeDegrees(double degrees) => Normalize(degrees, RightAngleSnap);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Normalize(double degrees, double snap)
    {
        var a = degrees % 360.0;
        if (a < 0)
        {
            a += 360.0;
        }
        var nearest = Math.Round(a / 90.0) * 90.0;
        if (Math.Abs(a - nearest) < snap)
        {
            a = nearest;
        }
        var f = (float)a;
        return f >= 360f ? 0f : f;
    }

    /// <summary>The rotation whose forward axis points along <paramref name="forward"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: pick any right axis perpendicular to it.
            right = Vector3.Cross(Vector3.UnitZ, f);
            if (right.LengthSquared() < 1e-12f)
            {
                right = Vector3.UnitX;
            }
        }
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Normalised linear interpolation, taking the short way round; t is clamped to [0, 1].</summary>
    public static Quaternion Nlerp(Quaternion from, Quaternion to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Quaternion.Dot(from, to) < 0)
        {
            to = Quaternion.Negate(to);
        }
        return Quaternion.Normalize(Quaternion.Lerp(from, to, t));
    }
}
