/*
 * Ties each non-kinematic Rigidbody to a body in the physics library and carries state both ways
 * around a step. Register creates the body and Unregister removes it. SyncBodies, run before the
 * dynamics, pushes settings, new scales, moves made by code and gathered forces into the bodies;
 * WriteBackBodies, run after, copies poses out to the transforms. Two remembered poses keep the
 * directions apart: WrittenPosition and WrittenRotation reveal a transform that code has moved,
 * LastBodyPosition and LastBodyOrientation a body that the dynamics moved.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ringfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void Register(Rigidbody rb)
    {
        if (EnsureWorld() is null)
        {
            return;
        }
        // A kinematic rigidbody gets no body here, but OwnerChanged still runs for it below.
        if (!rb.IsKinematic)
        {
            EnsureBody(rb);
        }
        OwnerChanged(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body is { } body)
        {
            SettlePlacement();
            StaticsMayChange();
            // Must come while rb.Body is still set; EnsureBody starts the next body from the
            // stored velocities, which matters when RebuildRigidbody takes one down and makes
            // another.
            rb.KeepVelocities();
            foreach (var p in rb.Shapes)
            {
                _byShape.Remove(p.Shape);
            }
            rb.Body = null;
            _bodies.Remove(rb);
            _world?.Remove(body);
            _libraryTouched = true;
        }
        OwnerChanged(rb);
    }

    /// <summary>
    /// An inactive or detached rigidbody ends up without a body, since only the first half runs for
    /// it.
    /// </summary>
    internal void RebuildRigidbody(Rigidbody rb)
    {
        Unregister(rb);
        if (rb.IsActiveAndEnabled && !rb.Detached)
        {
            Register(rb);
        }
    }

    /// <summary>
    /// Returns the existing body if there is one, so repeated calls are harmless. The world must
    /// already exist: Register makes sure of it first.
    /// </summary>
    private JBody EnsureBody(Rigidbody rb)
    {
        if (rb.Body is { } existing)
        {
            return existing;
        }
        var body = _world!.CreateRigidBody();
        BodyRoom.Reserve(body, BodyRoom.MovingContacts, moving: true);
        _libraryTouched = true;
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.Velocity = rb.StoredVelocity.ToJ();
        body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        rb.Body = body;
        // Both remembered poses start equal to the current one, so the first SyncBodies sees no
        // move by code and the first WriteBackBodies sees only what the step did.
        rb.WrittenPosition = t.Position;
        rb.WrittenRotation = t.Rotation;
        rb.LastBodyPosition = body.Position;
        rb.LastBodyOrientation = body.Orientation;
        rb.AppliedVersion = -1;
        _bodies.Add(rb);
        // Called outright because ApplySettings reaches ApplyMass only when the masses differ, and
        // Thickness, friction and Tag must be set even when they already agree.
        ApplyMass(rb);
        ApplySettings(rb, _scene.Runtime.Clock.FixedDeltaTime);
        return body;
    }

    private static void ApplyMass(Rigidbody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }
        body.SetMassInertia(rb.Mass);
        // Ends as the thinnest full side of the shapes' boxes: extents (0.5, 1, 0.25) give 0.5.
        // Without shapes it stays at the maximum, which in practice keeps SetSweeping from turning
        // sweeps on.
        rb.Thickness = float.MaxValue;
        foreach (var p in rb.Shapes)
        {
            var e = p.Bounds.Extents;
            rb.Thickness = MathF.Min(rb.Thickness, MathF.Min(e.X, MathF.Min(e.Y, e.Z)) * 2f);
        }
        // The body has one friction and one restitution, so the first shape's collider decides for
        // all of them.
        if (rb.Shapes.Count > 0)
        {
            var c = rb.Shapes[0].Collider;
            body.Friction = c.Friction;
            body.Restitution = c.Bounciness;
        }
        // With one shape the body leads straight to it; with more, the shape table does.
        body.Tag = rb.Shapes.Count == 1 ? rb.Shapes[0] : rb;
    }

    private static void ApplySettings(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        body.AffectedByGravity = rb.UseGravity;
        // Drag per second becomes the library's loss per step: v' = v / (1 + drag * dt).
        var linear = rb.Drag * dt / (1f + rb.Drag * dt);
        // Drag 2 at a step of 0.02 gives 0.04 / 1.04, about 0.038, so some 96% of the speed is
        // left after the step. The clamp below turns the negative loss of a slightly negative drag
        // into 0.
        var angular = rb.AngularDrag * dt / (1f + rb.AngularDrag * dt);
        body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
        if (Math.Abs(body.Mass - rb.Mass) > 1e-6f * rb.Mass)
        {
            ApplyMass(rb);
        }
        // SyncBodies compares both values; the step length is among them because the damping was
        // worked out for this dt.
        rb.AppliedVersion = rb.Version;
        rb.DampingStep = dt;
    }

    /// <summary>Before the dynamics: settings, shapes that changed, moves made by code, and the forces added since the last step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncBodies(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.AppliedVersion != rb.Version || rb.DampingStep != dt)
            {
                ApplySettings(rb, dt);
                _libraryTouched = true;
            }
            RebuildChangedShapes(rb);
            var t = rb.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            // An exact comparison: any difference from the pose last written means code moved the
            // object. The body jumps there and keeps its velocity.
            if (position != rb.WrittenPosition || rotation != rb.WrittenRotation)
            {
                SettlePlacement();
                body.Position = position.ToJ();
                body.Orientation = rotation.ToJ();
                rb.WrittenPosition = position;
                rb.WrittenRotation = rotation;
                rb.LastBodyPosition = body.Position;
                rb.LastBodyOrientation = body.Orientation;
                _libraryTouched = true;
            }
            _libraryTouched |= ApplyPending(rb, body, dt);
            // Comes after ApplyPending so that a push given in this step already counts towards
            // the speed.
            SetSweeping(rb, body, dt);
        }
    }

    private void SetSweeping(Rigidbody rb, JBody body, float dt)
    {
        // Sweeps are on when one step covers more than half the thickness: with 0.5 and a step of
        // 0.02, above 12.5 units per second.
        var fast = rb.ContinuousCollision && body.IsActive && body.Velocity.Length() * dt > rb.Thickness * 0.5f;
        if (body.EnableCcd != fast)
        {
            // Switching sweeps re-enters the body's shapes in the tree.
            SettlePlacement();
            body.EnableCcd = fast;
        }
    }

    /// <summary>Settings changes rebuild at once; only a new scale has to be noticed here, and hardly ever is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RebuildChangedShapes(Rigidbody rb)
    {
        var shapes = rb.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var p = shapes[i];
            // Compared without signs, so mirroring an object alone does not rebuild its shapes.
            if (Vector3.Abs(p.Transform.LossyScale) != p.Scale)
            {
                RebuildRescaledShapes(rb);
                return;
            }
        }
    }

    /// <summary>Rebuilding changes the body's list of shapes, so the ones to rebuild are picked out first.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RebuildRescaledShapes(Rigidbody rb)
    {
        _proxyScratch.Clear();
        foreach (var p in rb.Shapes)
        {
            if (Vector3.Abs(p.Transform.LossyScale) != p.Scale)
            {
                _proxyScratch.Add(p);
            }
        }
        foreach (var p in _proxyScratch)
        {
            Rebuild(p);
        }
        _proxyScratch.Clear();
    }

    /// <summary>True when the body was pushed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ApplyPending(Rigidbody rb, JBody body, float dt)
    {
        // Forces and accelerations act over the step, impulses and velocity changes in full: a
        // force of 50 over 0.02 adds an impulse of 1.
        var impulse = rb.PendingImpulse + rb.PendingForce * dt;
        var velocityChange = rb.PendingVelocityChange + rb.PendingAcceleration * dt;
        // Cleared even when the sums cancel out, so nothing gathered for this step acts again in
        // the next.
        rb.PendingForce = default;
        rb.PendingAcceleration = default;
        rb.PendingImpulse = default;
        rb.PendingVelocityChange = default;
        if (impulse != default || velocityChange != default)
        {
            // A swept body's new speed re-enters its shapes in the tree.
            SettlePlacement();
        }
        if (impulse != default)
        {
            // Applied at once, so the push belongs to this step rather than the next.
            body.ApplyImpulse(impulse.ToJ());
        }
        if (velocityChange != default)
        {
            body.Velocity += velocityChange.ToJ();
            body.SetActivationState(true);
        }
        return impulse != default || velocityChange != default;
    }

    /// <summary>After the dynamics: moved bodies write their pose to their objects.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteBackBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var position = body.Position;
            var orientation = body.Orientation;
            if (position.Equals(rb.LastBodyPosition) && orientation.Equals(rb.LastBodyOrientation))
            {
                continue;
            }
            rb.LastBodyPosition = position;
            rb.LastBodyOrientation = orientation;
            var t = rb.Transform;
            t.Position = position.ToNumerics();
            t.Rotation = orientation.ToNumerics();
            // Read back from the transform rather than taken from the body: SyncBodies compares
            // with what the transform returns, and any rounding there would otherwise pass for a
            // move by code.
            rb.WrittenPosition = t.Position;
            rb.WrittenRotation = t.Rotation;
        }
    }
}
