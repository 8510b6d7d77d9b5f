using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Physics;

/// <summary>
/// A collision or trigger volume that follows its object's world pose and scale every physics step.
/// It joins its scene's physics world when enabled and leaves it when disabled or destroyed; the pairs it
/// was part of then get their exit at the next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    // The physics library rejects empty shapes; a zone shrunk to nothing keeps this much.
    internal const float MinExtent = 1e-4f;

    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.5f;
    private float _bounciness;

    internal int Version;
    internal ColliderProxy? Proxy;

    public bool isTrigger
    {
        get => _isTrigger;
        set => Set(ref _isTrigger, value);
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Set(ref _center, value);
    }

    /// <summary>Sliding resistance against other solid volumes, 0 or more.</summary>
    public float Friction
    {
        get => _friction;
        set => Set(ref _friction, Math.Max(0f, value));
    }

    /// <summary>How much of an impact's speed bounces back, 0 to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => Set(ref _bounciness, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The volume's current world-space axis-aligned box, from the object's pose and scale right now.</summary>
    public Bounds Bounds
    {
        get
        {
            GetWorldPose(out var center, out var rotation, out var scale);
            return Bounds.FromCenterExtents(center, WorldExtents(rotation, scale));
        }
    }

    /// <summary>The rigid body this volume belongs to: the nearest one on its object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>Triggers report overlaps and never push; a character controller is always solid.</summary>
    internal virtual bool IsTriggerVolume => _isTrigger;

    /// <summary>Volumes that ignore their object's rotation (a character capsule stays upright).</summary>
    internal virtual bool Upright => false;

    internal Vector3 WorldCenter => Transform.TransformPoint(_center);

    internal Vector3 AbsScale => Vector3.Abs(Transform.LossyScale);

    /// <summary>
    /// The volume's centre, rotation and unsigned scale in the world, in one walk up the parents (the same
    /// arithmetic as the transform's matrices, without building them).
    /// </summary>
    internal void GetWorldPose(out Vector3 center, out Quaternion rotation, out Vector3 absScale) =>
        WorldPose(Transform, _center, Upright, out center, out rotation, out absScale);

    // Inlined where a step calls it for every volume: its results then stay in registers rather than go through memory.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void WorldPose(Transform transform, Vector3 localCenter, bool upright, out Vector3 center, out Quaternion rotation, out Vector3 absScale)
    {
        var p = localCenter;
        var r = Quaternion.Identity;
        var s = Vector3.One;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var localScale = t.LocalScale;
            var localRotation = t.LocalRotation;
            p = Vector3.Transform(p * localScale, localRotation) + t.LocalPosition;
            r = localRotation * r;
            s *= localScale;
        }
        center = p;
        rotation = upright ? Quaternion.Identity : Quaternion.Normalize(r);
        absScale = Vector3.Abs(s);
    }

    internal abstract RigidBodyShape CreateShape(Vector3 absScale);

    /// <summary>Sets the shape's dimensions for the given scale; the caller refreshes its place in the world.</summary>
    internal abstract void ResizeShape(RigidBodyShape shape, Vector3 absScale);

    /// <summary>Half the world-space box size of the volume at this rotation and scale.</summary>
    internal abstract Vector3 WorldExtents(Quaternion rotation, Vector3 absScale);

    private protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
            // Applied at once, so a volume configured right after it was added is right for the next query.
            if (Proxy is { Registered: true } proxy)
            {
                Scene.Physics.ColliderChanged(proxy);
            }
        }
    }

    private protected static float Positive(float value) => Math.Max(Math.Abs(value), MinExtent);

    /// <summary>World extents of a segment of half length <paramref name="half"/> along <paramref name="axis"/>, swept by a disc or ball.</summary>
    private protected static Vector3 AxisExtents(Vector3 axis, float half, float radius, bool disc)
    {
        var a = Vector3.Abs(axis);
        if (!disc)
        {
            return a * half + new Vector3(radius);
        }
        return new Vector3(
            a.X * half + radius * MathF.Sqrt(Math.Max(0f, 1f - a.X * a.X)),
            a.Y * half + radius * MathF.Sqrt(Math.Max(0f, 1f - a.Y * a.Y)),
            a.Z * half + radius * MathF.Sqrt(Math.Max(0f, 1f - a.Z * a.Z)));
    }

    protected internal sealed override void OnEnable() => Scene.Physics.Register(this);

    protected internal sealed override void OnDisable() => Scene.Physics.Unregister(this);

    protected internal sealed override void OnDestroy() => Scene.Physics.Unregister(this);
}
