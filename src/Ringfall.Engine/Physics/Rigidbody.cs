using System.Numerics;
using Jitter2.LinearMath;
using Ringfall.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ringfall.Engine.Physics;

/// <summary>
/// Makes its object a moving body. A dynamic body is driven by the physics world (gravity, forces, contacts)
/// and writes its pose back to the transform after every physics step; the solid colliders on the same
/// object give it its shape. A kinematic body is moved by code, and its colliders (and those of its
/// children) push dynamic bodies out of the way.
/// </summary>
public sealed class Rigidbody : Behaviour, IBodyOwner
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private float _drag = 0.1f;
    private float _angularDrag = 2f;
    private bool _isKinematic;
    private bool _continuous = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal JBody? Body;
    internal readonly List<ColliderProxy> Shapes = new(1);
    internal bool Detached;
    internal int Version;
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingVelocityChange;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal float DampingStep = -1f;
    internal int AppliedVersion = -1;
    internal float Thickness = float.MaxValue;
    internal JVector LastBodyPosition;
    internal JQuaternion LastBodyOrientation;

    public float Mass
    {
        get => _mass;
        set => Set(ref _mass, Math.Max(value, 1e-4f));
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => Set(ref _useGravity, value);
    }

    /// <summary>Linear slowing per second (0 none). The default lets thrown pieces settle within seconds.</summary>
    public float Drag
    {
        get => _drag;
        set => Set(ref _drag, Math.Max(0f, value));
    }

    /// <summary>Angular slowing per second (0 none); without it a rolling piece would roll on for a long time.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => Set(ref _angularDrag, Math.Max(0f, value));
    }

    /// <summary>Moved by code through its transform; forces do nothing.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            if (Body is not null || (IsActiveAndEnabled && !Detached))
            {
                Scene.Physics.RebuildRigidbody(this);
            }
        }
    }

    /// <summary>
    /// Sweeps fast motion so a quick piece cannot skip through a thin wall in one step. It is switched on only
    /// while the body moves more than half its own thickness in a step, because swept contacts do not bounce.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set => Set(ref _continuous, value);
    }

    /// <summary>World units per second; zero while the body sleeps.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.IsActive ? Body.Velocity.ToNumerics() : Vector3.Zero;
        set
        {
            _velocity = value;
            if (Body is not null)
            {
                Scene.Physics.SettlePlacement();
                Body.Velocity = value.ToJ();
                Scene.Physics.TouchLibrary();
            }
        }
    }

    /// <summary>Radians per second about each world axis; zero while the body sleeps.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.IsActive ? Body.AngularVelocity.ToNumerics() : Vector3.Zero;
        set
        {
            _angularVelocity = value;
            if (Body is not null)
            {
                Scene.Physics.SettlePlacement();
                Body.AngularVelocity = value.ToJ();
                Scene.Physics.TouchLibrary();
            }
        }
    }

    /// <summary>Resting bodies sleep until something touches or pushes them.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>
    /// Pushes the body at the next physics step. <see cref="ForceMode.Force"/> (the default) is a force acting over
    /// that one step: with mass m it changes the velocity by force × step / m.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
        }
    }

    /// <summary>
    /// A blast at <paramref name="center"/>: pushes along the line from the centre to the body, with the full
    /// <paramref name="strength"/> at the centre falling off linearly to nothing at <paramref name="radius"/>
    /// (a radius of 0 or less: no fall-off). <paramref name="upwardsModifier"/> moves the centre that far down
    /// for the direction only, which lifts the pieces.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var position = Body is null ? Transform.Position : Body.Position.ToNumerics();
        var distance = Vector3.Distance(position, center);
        if (radius > 0 && distance > radius)
        {
            return;
        }
        var falloff = radius > 0 ? 1f - distance / radius : 1f;
        var dir = position - (center - Vector3.UnitY * upwardsModifier);
        // A body sitting on the centre goes straight up rather than nowhere.
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (strength * falloff), mode);
    }

    public void WakeUp()
    {
        if (Body is not null)
        {
            Body.SetActivationState(true);
            Scene.Physics.TouchLibrary();
        }
    }

    internal Vector3 StoredVelocity => _velocity;

    bool IBodyOwner.CarriesVolumes => IsAlive && Enabled && !Detached;

    /// <summary>Keeps the body's motion when it leaves the world, so enabling it again carries on.</summary>
    internal void KeepVelocities()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity.ToNumerics();
            _angularVelocity = Body.AngularVelocity.ToNumerics();
        }
    }

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
        }
    }

    protected internal override void OnEnable()
    {
        Detached = false;
        Scene.Physics.Register(this);
    }

    protected internal override void OnDisable()
    {
        Detached = true;
        Scene.Physics.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        Detached = true;
        Scene.Physics.Unregister(this);
    }
}
