using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ringfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Before the dynamics: static and kinematic solids take their objects' current pose and size. Arena pieces
    /// hardly ever move, so a static one is looked at only when its object or one above it changed since the last
    /// step; all are checked before any is marked, since pieces share the transforms above them. After a sync every
    /// transform a static solid hangs from carries the mark, and a change to a marked transform is counted
    /// (<see cref="StillSolidMoved"/>), so while the count and the set of static solids stay as they were, none can
    /// be stale and the pieces are not looked at at all.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncSolids(float dt)
    {
        if (_staticsJoined || _stillSolidMoves != _stillSolidMovesSeen || CheckStaticsEveryStep)
        {
            SyncStatics(dt);
            _staticsJoined = false;
            _stillSolidMovesSeen = _stillSolidMoves;
        }
        for (var i = 0; i < _kinematics.Count; i++)
        {
            SyncSolid(_kinematics[i], dt, settingsChanged: false);
        }
    }

    /// <summary>A transform marked by the static sync changed (its mark is gone with the change).</summary>
    internal void StillSolidMoved() => _stillSolidMoves++;

    /// <summary>Static solids are looked at in every step, for comparing with the counted changes.</summary>
    internal bool CheckStaticsEveryStep { get; set; }

    /// <summary>Steps in which the static solids were looked at.</summary>
    internal long StaticChecks { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncStatics(float dt)
    {
        StaticChecks++;
        var statics = _staticGeometry.Members;
        var anyStale = false;
        for (var i = 0; i < statics.Count; i++)
        {
            var p = statics[i];
            p.PoseStale = !p.Transform.StillForSolids;
            anyStale |= p.PoseStale;
        }
        if (anyStale)
        {
            for (var i = 0; i < statics.Count; i++)
            {
                if (statics[i].PoseStale)
                {
                    SyncSolid(statics[i], dt, settingsChanged: false);
                }
            }
            for (var i = 0; i < statics.Count; i++)
            {
                var p = statics[i];
                if (p.PoseStale)
                {
                    p.Transform.MarkStillForSolids();
                    p.PoseStale = false;
                }
            }
        }
    }

    /// <summary>A collider's own settings changed (size, centre, trigger flag, material): applied at once.</summary>
    internal void ColliderChanged(ColliderProxy p)
    {
        var c = p.Collider;
        p.LocalCenter = c.Center;
        if (c.IsTriggerVolume != p.IsTrigger || p.Kind == ProxyKind.Dynamic)
        {
            Rebuild(p);
        }
        else if (p.Kind == ProxyKind.Follower)
        {
            TriggerPass.Sync(p, settingsChanged: true);
        }
        else
        {
            // Static geometry moves at once; a kinematic pose is left to the velocity drive at the next step.
            SyncSolid(p, p.Kind == ProxyKind.Static ? 0f : -1f, settingsChanged: true);
        }
    }

    /// <summary>A negative <paramref name="dt"/> resizes a kinematic volume without driving it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncSolid(ColliderProxy p, float dt, bool settingsChanged)
    {
        var body = p.Body!;
        p.GetWorldPose(out var position, out var rotation, out var scale);
        var resized = settingsChanged || scale != p.Scale;
        var moved = position != p.Position || rotation != p.Rotation;
        var kinematic = p.Kind == ProxyKind.Kinematic;
        if (kinematic && dt >= 0f)
        {
            Drive(body, position, rotation, dt);
        }
        if (!resized && !moved)
        {
            return;
        }
        if (resized || !kinematic)
        {
            SettlePlacement();
            StaticsMayChange();
        }
        var oldBounds = p.Bounds;
        var c = p.Collider;
        if (resized || !kinematic)
        {
            _libraryTouched = true;
        }
        if (resized)
        {
            c.ResizeShape(p.Shape, scale);
            body.Friction = c.Friction;
            body.Restitution = c.Bounciness;
            p.Scale = scale;
            p.Version = c.Version;
        }
        if (moved && !kinematic)
        {
            body.Position = position.ToJ();
            body.Orientation = rotation.ToJ();
        }
        else if (resized)
        {
            _world!.DynamicTree.Update(p.Shape);
        }
        if (kinematic && dt < 0f)
        {
            return;
        }
        p.Position = position;
        p.Rotation = rotation;
        p.Bounds = Bounds.FromCenterExtents(position, c.WorldExtents(rotation, scale));
        if (p.Kind == ProxyKind.Static)
        {
            _staticGeometry.OnChanged(oldBounds.Encapsulate(p.Bounds));
        }
    }

    /// <summary>Kinematic volumes move by velocity over the step, so the solver pushes what they run into.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Drive(JBody body, Vector3 position, Quaternion rotation, float dt)
    {
        var delta = position - body.Position.ToNumerics();
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance || dt <= 0f)
        {
            SettlePlacement();
            body.Position = position.ToJ();
            body.Orientation = rotation.ToJ();
            SetVelocities(body, JVector.Zero, JVector.Zero);
            return;
        }
        var linear = (delta / dt).ToJ();
        var turn = rotation * Quaternion.Conjugate(body.Orientation.ToNumerics());
        if (turn.W < 0f)
        {
            turn = Quaternion.Negate(turn);
        }
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sinHalf = axis.Length();
        var angular = JVector.Zero;
        if (sinHalf > 1e-7f)
        {
            var angle = 2f * MathF.Atan2(sinHalf, turn.W);
            angular = (axis / sinHalf * (angle / dt)).ToJ();
        }
        SetVelocities(body, linear, angular);
    }

    private static void SetVelocities(JBody body, JVector linear, JVector angular)
    {
        if (!body.Velocity.Equals(linear))
        {
            body.Velocity = linear;
        }
        if (!body.AngularVelocity.Equals(angular))
        {
            body.AngularVelocity = angular;
        }
    }
}
