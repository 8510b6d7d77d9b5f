using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ringfall.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ringfall.Engine.Physics;

/// <summary>
/// One registration of a collider with the physics world. A solid volume is a shape on a body of the physics
/// library's world; a trigger is a bare shape with its own pose, which only the engine's trigger pass sees.
/// </summary>
internal sealed class ColliderProxy(Collider collider, int id)
{
    public readonly Collider Collider = collider;

    /// <summary>Unique per registration and increasing, so it also orders the trigger pass.</summary>
    public readonly int Id = id;

    public ProxyKind Kind;
    public bool IsTrigger;
    public bool Registered = true;

    /// <summary>The <see cref="IBodyOwner"/> this volume moves with, if any; volumes of one owner never meet.</summary>
    public Component? Attachment;

    /// <summary>The dynamic rigid body carrying this shape.</summary>
    public Rigidbody? Owner;

    /// <summary>The library body of a solid volume; none for a trigger.</summary>
    public JBody? Body;

    public RigidBodyShape Shape = null!;

    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
    public int Version;
    public Bounds Bounds;

    /// <summary>A trigger's pose and box in the library's types.</summary>
    public JVector TriggerPosition;
    public JQuaternion TriggerOrientation = JQuaternion.Identity;
    public JBoundingBox TriggerBox;

    /// <summary>A trigger was placed (its pose or size taken) since the trigger pass last worked out its form.</summary>
    public bool Placed;

    /// <summary>Nothing above a trigger changed since the trigger pass last took its pose, as it found at this pass.</summary>
    public bool PoseKept;

    /// <summary>
    /// Where the trigger pass keeps what it reads of this volume as a partner (see <see cref="NearView"/>), in the
    /// pass <see cref="SlotOwner"/> names; the place is its own while it takes part in every pass.
    /// </summary>
    public int Slot;
    public int SlotOwner;

    /// <summary>The pass's epoch the slack box was made in, and the layer and trigger setting it was made with.</summary>
    public int SlackEpoch;
    public int SlackLayer;
    public bool SlackIsTrigger;

    /// <summary>The owner the slack box was made with: partner lists leave out volumes of one owner.</summary>
    public Component? SlackAttachment;

    /// <summary>
    /// A trigger's possible partners, by id: at least every volume it may meet whose slack box touches its own
    /// (kept in the pass's epoch <see cref="NearEpoch"/>).
    /// </summary>
    public NearEntry[] Near = [];
    public int NearCount;
    public int NearEpoch;

    /// <summary>The volume as the exact tests read it, valid in the trigger pass numbered <see cref="FormPass"/>.</summary>
    public ExactForm Form;
    public int FormPass;

    /// <summary>Kept here so the filters called inside the solver do not walk from shape to collider to object.</summary>
    public readonly GameObject GameObject = collider.GameObject;

    /// <summary>The collider's own settings as last pushed to the world; the sync then reads only transforms.</summary>
    public readonly Transform Transform = collider.Transform;
    public readonly bool Upright = collider.Upright;
    public Vector3 LocalCenter = collider.Center;

    /// <summary>A static volume whose object or one above it changed since the last sync (see <see cref="PhysicsWorld"/>).</summary>
    public bool PoseStale;

    /// <summary>The object's layer, updated by <see cref="PhysicsWorld.LayerChanged"/>.</summary>
    public int Layer = collider.GameObject.Layer;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void GetWorldPose(out Vector3 center, out Quaternion rotation, out Vector3 absScale) =>
        Collider.WorldPose(Transform, LocalCenter, Upright, out center, out rotation, out absScale);

    public JVector WorldPosition => Body?.Position ?? TriggerPosition;

    public JQuaternion WorldOrientation => Body?.Orientation ?? TriggerOrientation;

    /// <summary>One volume, one object or one body owner: such volumes never meet.</summary>
    public static bool SameOwner(ColliderProxy a, ColliderProxy b) =>
        ReferenceEquals(a, b) || ReferenceEquals(a.GameObject, b.GameObject)
        || (a.Attachment is not null && ReferenceEquals(a.Attachment, b.Attachment));

    public override string ToString() => $"#{Id} {Collider}";
}
