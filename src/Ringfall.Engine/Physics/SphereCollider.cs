/*
 * Creates a ball's physics shape, resizes it and reports its world extents, all from one scaled
 * radius so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ringfall.Engine.Physics;

/// <summary>A ball; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale) => new SphereShape(ScaledRadius(absScale));

    /// <summary>
    /// The cast needs a shape of the type CreateShape makes.
    /// </summary>
    internal override void ResizeShape(RigidBodyShape shape, Vector3 absScale) =>
        ((SphereShape)shape).Radius = ScaledRadius(absScale);

    /// <summary>
    /// Rotation is ignored, since a turned ball reaches equally far.
    /// </summary>
    internal override Vector3 WorldExtents(Quaternion rotation, Vector3 absScale) => new(ScaledRadius(absScale));

    /// <summary>
    /// Radius 0.5 under scale (1, 3, 2) passes 1.5 to Positive.
    /// </summary>
    private float ScaledRadius(Vector3 s) => Positive(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
}
