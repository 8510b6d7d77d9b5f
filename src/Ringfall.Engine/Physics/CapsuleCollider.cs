using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ringfall.Engine.Physics;

/// <summary>
/// A capsule along the local y axis. <see cref="Height"/> is the full height including both caps; a height
/// below twice the radius leaves a ball. The radius scales with the larger horizontal scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => Set(ref _height, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale)
    {
        var (r, straight) = Dimensions(_radius, _height, absScale);
        return new CapsuleShape(r, straight);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 absScale)
    {
        var (r, straight) = Dimensions(_radius, _height, absScale);
        var capsule = (CapsuleShape)shape;
        capsule.Radius = r;
        capsule.Length = straight;
    }

    internal override Vector3 WorldExtents(Quaternion rotation, Vector3 absScale)
    {
        var (r, straight) = Dimensions(_radius, _height, absScale);
        return AxisExtents(Vector3.Transform(Vector3.UnitY, rotation), straight * 0.5f, r, disc: false);
    }

    /// <summary>Scaled radius and the length of the straight middle part, which is what the physics library takes.</summary>
    internal static (float Radius, float Straight) Dimensions(float radius, float height, Vector3 s)
    {
        var r = Positive(radius * MathF.Max(s.X, s.Z));
        var h = Math.Abs(height * s.Y);
        return (r, Math.Max(h - 2f * r, MinExtent));
    }
}
