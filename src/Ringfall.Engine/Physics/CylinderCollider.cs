/*
 * Turns a radius, a full height and the object's scale into a library cylinder and its world box,
 * all through Dimensions so that shape and box agree.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;

namespace Ringfall.Engine.Physics;

/// <summary>A cylinder along the local y axis; the radius scales with the larger horizontal scale.</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        // Stored unchecked, even when negative or zero; Dimensions corrects it on use.
        set => Set(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => Set(ref _height, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale)
    {
        var (r, h) = Dimensions(absScale);
        // The library takes height first, the reverse of the tuple.
        return new CylinderShape(h, r);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void ResizeShape(RigidBodyShape shape, Vector3 absScale)
    {
        var (r, h) = Dimensions(absScale);
        var cylinder = (CylinderShape)shape;
        cylinder.Radius = r;
        cylinder.Height = h;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override Vector3 WorldExtents(Quaternion rotation, Vector3 absScale)
    {
        var (r, h) = Dimensions(absScale);
        // AxisExtents wants a half length: upright, radius 0.5 and height 2 give (0.5, 1, 0.5).
        return AxisExtents(Vector3.Transform(Vector3.UnitY, rotation), h * 0.5f, r, disc: true);
    }

    /// <summary>
    /// Floored after scaling, so a zero scale still yields MinExtent; defaults at scale (2, 3, 4)
    /// give radius 2, height 6.
    /// </summary>
    private (float Radius, float Height) Dimensions(Vector3 s) =>
        (Positive(_radius * MathF.Max(s.X, s.Z)), Positive(_height * s.Y));
}
