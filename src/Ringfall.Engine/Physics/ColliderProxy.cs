using System.Numerics;
using Jitter2.Collision.Shapes;
using Ringfall.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ringfall.Engine.Physics;

/// <summary>One registration of a collider with the physics world: its library body and shape, and the pose last pushed to them.</summary>
internal sealed class ColliderProxy(Collider collider, int id)
{
    public readonly Collider Collider = collider;

    /// <summary>Unique per registration and increasing, so it also orders the trigger pass.</summary>
    public readonly int Id = id;

    public ProxyKind Kind;
    public bool IsTrigger;
    public bool Registered = true;

    /// <summary>The body owner this volume moves with (a rigid body, character controller or agent), if any; volumes of one owner never meet.</summary>
    public Component? Attachment;

    /// <summary>The dynamic rigid body carrying this shape.</summary>
    public Rigidbody? Owner;

    public JBody Body = null!;
    public RigidBodyShape Shape = null!;

    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
    public int Version;
    public Bounds Bounds;

    public GameObject GameObject => Collider.GameObject;

    public override string ToString() => $"#{Id} {Collider}";
}
