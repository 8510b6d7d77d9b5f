using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ringfall.Engine.Physics;

/// <summary>A box volume; <see cref="Size"/> is the full edge length in local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale) => new BoxShape(Dimensions(absScale).ToJ());

    internal override void ResizeShape(RigidBodyShape shape, Vector3 absScale) =>
        ((BoxShape)shape).Size = Dimensions(absScale).ToJ();

    internal override Vector3 WorldExtents(Quaternion rotation, Vector3 absScale)
    {
        var half = Vector3.Abs(_size * absScale) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Row-vector matrix: row i is where local axis i points in the world.
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    private Vector3 Dimensions(Vector3 absScale)
    {
        var s = _size * absScale;
        return new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}
