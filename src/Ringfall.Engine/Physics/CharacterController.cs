using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;

namespace Ringfall.Engine.Physics;

/// <summary>
/// An upright capsule moved by displacements: it stops at static geometry and slides along it, never passing
/// through however far one move goes. It is solid for everything else too (thrown pieces bounce off it) and
/// takes part in triggers. Height includes both caps; the radius scales with the larger horizontal scale.
/// </summary>
public sealed class CharacterController : Collider, IBodyOwner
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

    /// <summary>Gap kept between the capsule and what it touches, so the next move starts clear of it.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>Steepest surface, in degrees from flat, that counts as ground.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Touching ground after the last move.</summary>
    public bool IsGrounded => (CollisionSides & CollisionSides.Below) != 0;

    /// <summary>Sides touched during the last move.</summary>
    public CollisionSides CollisionSides { get; private set; }

    /// <summary>The last move's actual displacement over the time step it was made in.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool IsTriggerVolume => false;

    internal override bool Upright => true;

    bool IBodyOwner.CarriesVolumes => IsAlive && Enabled;

    /// <summary>Moves by <paramref name="motion"/> with collision against static geometry and reports what was touched.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public CollisionSides Move(Vector3 motion)
    {
        var before = Transform.Position;
        CollisionSides = Scene.Physics.MoveCharacter(this, motion);
        var dt = Time.DeltaTime;
        Velocity = dt > 0 ? (Transform.Position - before) / dt : Vector3.Zero;
        return CollisionSides;
    }

    internal (float Radius, float Straight) ScaledDimensions(Vector3 absScale) =>
        CapsuleCollider.Dimensions(_radius, _height, absScale);

    internal override RigidBodyShape CreateShape(Vector3 absScale)
    {
        var (r, straight) = ScaledDimensions(absScale);
        return new CapsuleShape(r, straight);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 absScale)
    {
        var (r, straight) = ScaledDimensions(absScale);
        var capsule = (CapsuleShape)shape;
        capsule.Radius = r;
        capsule.Length = straight;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override Vector3 WorldExtents(Quaternion rotation, Vector3 absScale)
    {
        var (r, straight) = ScaledDimensions(absScale);
        return new Vector3(r, straight * 0.5f + r, r);
    }
}
