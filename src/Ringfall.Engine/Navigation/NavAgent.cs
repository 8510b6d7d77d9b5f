using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's <see cref="NavGrid"/> every physics step: towards <see cref="Destination"/>
/// along an A* path, or along a path handed to it (a flee path from a <see cref="PathSearcher"/>). It speeds up
/// at <see cref="Acceleration"/> to <see cref="Speed"/>, brakes to stop <see cref="StoppingDistance"/> short of
/// the end and turns its object to face where it goes at <see cref="AngularSpeed"/>. It moves horizontally and
/// never into blocked cells; with a <see cref="CharacterController"/> on the object it moves through that.
/// It runs after ordinary behaviours, so a destination set in a physics step is used in the same step.
/// </summary>
[ExecutionOrder(1000)]
public sealed class NavAgent : Behaviour, IBodyOwner
{
    // Room for a long way round from the start, so planning during play does not grow it.
    private readonly List<Vector3> _path = new(64);
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _needsPlan;
    private int _index;
    private int _planVersion = -1;
    private int _goalCell = -1;
    private float _speedNow;
    private float _radius = 0.5f;
    private CharacterController? _controller;

    // A plan asked for at once (see Replan) that nothing has read yet: its path is worked out when it is first needed,
    // from where the agent stood when it asked and to the destination it had. The grid works out every plan waiting
    // on it before any of its cells change, so the path is the one it would have given then. A flight asks for one
    // and, a step later, mostly puts a flee path in its place without ever reading it.
    private NavGrid? _waitingOn;
    private Vector3 _waitingFrom;
    private Vector3 _waitingTo;

    // The last line RetargetEnd tested, on which grid and version, and whether it was clear: an agent following a
    // target that stands still asks the same again step after step.
    private NavGrid? _lineGrid;
    private int _lineVersion;
    private Vector3 _lineFrom;
    private Vector3 _lineEnd;
    private bool _lineClear;

    // What facing made of the last velocity it turned towards: the heading's angle and, for that angle, the
    // rotation. Walking on towards a waypoint the velocity changes in its last bits far more often than its angle.
    private bool _faced;
    private Vector3 _facedVelocity;
    private float _facedYaw;
    private Quaternion _facedTarget;

    /// <summary>Top speed in world units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Speed gained or lost per second.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning speed of the object's facing, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>How far short of the end of its path the agent stops.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Clearance the agent needs; the scene's grid keeps at least this far from walls.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = Math.Max(0f, value);
            if (IsActiveAndEnabled)
            {
                Scene.Navigation.RequireRadius(_radius);
            }
        }
    }

    /// <summary>Slows down on the approach to the end of the path rather than stopping dead.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turns the object to face its direction of travel.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is; its path is kept.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Following a flee path rather than heading for <see cref="Destination"/>.</summary>
    public bool IsFleeing { get; private set; }

    public bool HasPath
    {
        get
        {
            SettlePlan();
            return _index < _path.Count;
        }
    }

    /// <summary>The waypoints still ahead, the current one first.</summary>
    public IReadOnlyList<Vector3> Path
    {
        get
        {
            SettlePlan();
            return _path;
        }
    }

    public int CurrentWaypoint => _index;

    public Vector3 Velocity { get; private set; }

    /// <summary>Solid volumes on an agent's object move with it rather than stand as arena geometry.</summary>
    bool IBodyOwner.CarriesVolumes => IsAlive && Enabled;

    /// <summary>Walking distance left along the path (0 with none).</summary>
    public float RemainingDistance
    {
        get
        {
            SettlePlan();
            if (!HasPath)
            {
                return 0f;
            }
            var from = Transform.Position;
            var total = 0f;
            for (var i = _index; i < _path.Count; i++)
            {
                total += Flat(_path[i] - from).Length();
                from = _path[i];
            }
            return total;
        }
    }

    /// <summary>Heads for <paramref name="destination"/>; the path is planned at the agent's next step, or at once with <see cref="Replan"/>.</summary>
    public void SetDestination(Vector3 destination)
    {
        SettlePlan();
        _destination = destination;
        _hasDestination = true;
        if (IsFleeing || !HasPath || CellOf(destination) != _goalCell)
        {
            _needsPlan = true;
        }
        else
        {
            // Same goal cell: only the end point moves.
            RetargetEnd(destination);
        }
        IsFleeing = false;
    }

    /// <summary>Plans the path to the destination again, now.</summary>
    public void Replan()
    {
        if (_hasDestination && !IsFleeing && GameObject.Scene is { } scene)
        {
            // As planning does, but the path itself waits until it is needed (see _waitingOn).
            var grid = scene.Navigation;
            grid.EnsureReady();
            DropWaitingPlan();
            _waitingOn = grid;
            _waitingFrom = Transform.Position;
            _waitingTo = _destination;
            grid.HoldPlan(this);
            Planned(grid);
        }
    }

    /// <summary>The path of a plan waiting to be worked out (see <see cref="Replan"/>), worked out now, on the grid's cells as they are.</summary>
    internal void SettlePlan()
    {
        if (_waitingOn is not { } grid)
        {
            return;
        }
        _waitingOn = null;
        grid.DropPlan(this);
        grid.FindPathOnCells(_waitingFrom, _waitingTo, _path);
    }

    /// <summary>A plan waiting to be worked out whose path is about to be replaced unread.</summary>
    private void DropWaitingPlan()
    {
        if (_waitingOn is { } grid)
        {
            _waitingOn = null;
            grid.DropPlan(this);
        }
    }

    /// <summary>Drops the path; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        DropWaitingPlan();
        _path.Clear();
        _index = 0;
        _hasDestination = false;
        _needsPlan = false;
        IsFleeing = false;
    }

    /// <summary>Moves the object to <paramref name="position"/> at once and plans again from there.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        Velocity = Vector3.Zero;
        _speedNow = 0f;
        _needsPlan = _hasDestination;
    }

    /// <summary>Follows the given waypoints instead of its destination, until a destination is set again.</summary>
    internal void FollowPath(List<Vector3> points, bool flee)
    {
        DropWaitingPlan();
        _path.Clear();
        _path.AddRange(points);
        _index = 0;
        _needsPlan = false;
        _goalCell = -1;
        IsFleeing = flee;
        _planVersion = Scene.Navigation.Version;
    }

    protected internal override void OnEnable()
    {
        _controller = GetComponent<CharacterController>();
        Scene.Navigation.RequireRadius(_radius);
        Scene.Physics.OwnerChanged(this);
    }

    protected internal override void OnDisable()
    {
        Velocity = Vector3.Zero;
        _speedNow = 0f;
        Scene.Physics.OwnerChanged(this);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal override void FixedUpdate()
    {
        var grid = Scene.Navigation;
        grid.EnsureReady();
        if (_hasDestination && !IsFleeing && (_needsPlan || grid.Version != _planVersion))
        {
            Plan(grid);
        }
        Steer(grid, Time.DeltaTime);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Plan(NavGrid grid)
    {
        DropWaitingPlan();
        grid.FindPath(Transform.Position, _destination, _path);
        Planned(grid);
    }

    /// <summary>What a plan sets besides its path.</summary>
    private void Planned(NavGrid grid)
    {
        _index = 0;
        _needsPlan = false;
        _planVersion = grid.Version;
        _goalCell = CellOf(_destination);
    }

    private int CellOf(Vector3 point)
    {
        var grid = GameObject.Scene.Navigation;
        return grid.IsBaked && grid.TryCell(point, out var x, out var z) ? grid.Index(x, z) : -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RetargetEnd(Vector3 destination)
    {
        var grid = Scene.Navigation;
        if (_path.Count > 0 && grid.IsWalkableCell(destination))
        {
            var from = _path.Count > 1 ? _path[^2] : Transform.Position;
            var end = new Vector3(destination.X, grid.Height, destination.Z);
            if (LineClear(grid, from, end))
            {
                _path[^1] = end;
                return;
            }
        }
        _needsPlan = true;
    }

    /// <summary>The grid's <see cref="NavGrid.LineWalkable"/>, or what it said last time when asked the same on the same version of the same grid.</summary>
    private bool LineClear(NavGrid grid, Vector3 from, Vector3 end)
    {
        if (_lineGrid != grid || _lineVersion != grid.Version || !VectorBits.Same(from, _lineFrom) || !VectorBits.Same(end, _lineEnd))
        {
            _lineGrid = grid;
            _lineVersion = grid.Version;
            _lineFrom = from;
            _lineEnd = end;
            _lineClear = grid.LineWalkable(from, end);
        }
        return _lineClear;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Steer(NavGrid grid, float dt)
    {
        SettlePlan();
        if (dt <= 0f)
        {
            return;
        }
        var position = Transform.Position;
        if (IsStopped || !HasPath)
        {
            _speedNow = Math.Max(0f, _speedNow - Acceleration * dt);
            Velocity = _speedNow > 0f && Velocity != Vector3.Zero ? Vector3.Normalize(Velocity) * _speedNow : Vector3.Zero;
            MoveBy(grid, Velocity * dt);
            return;
        }
        var reach = Math.Max(0.01f, _speedNow * dt * 0.5f);
        while (_index < _path.Count - 1 && Flat(_path[_index] - position).Length() <= reach)
        {
            _index++;
        }
        // The walk left (as RemainingDistance sums it) starts with the way to the current waypoint, which steering needs too.
        var toWaypoint = Flat(_path[_index] - position);
        var distance = toWaypoint.Length();
        var remaining = distance;
        for (var i = _index + 1; i < _path.Count; i++)
        {
            remaining += Flat(_path[i] - _path[i - 1]).Length();
        }
        if (_index == _path.Count - 1 && remaining <= Math.Max(StoppingDistance, 0.01f))
        {
            Arrive();
            return;
        }
        var target = Math.Max(0f, Speed);
        if (AutoBraking)
        {
            target = Math.Min(target, MathF.Sqrt(2f * Math.Max(Acceleration, 0.01f) * Math.Max(remaining - StoppingDistance, 0f)));
        }
        _speedNow = _speedNow < target
            ? Math.Min(target, _speedNow + Acceleration * dt)
            : Math.Max(target, _speedNow - Acceleration * dt);
        var direction = distance > 1e-6f ? toWaypoint / distance : Vector3.Zero;
        var step = _speedNow * dt;
        if (_index == _path.Count - 1)
        {
            // Never run past the end, nor past the point that is StoppingDistance short of it.
            step = Math.Min(step, Math.Max(remaining - StoppingDistance, 0f));
        }
        step = Math.Min(step, distance);
        Velocity = direction * _speedNow;
        MoveBy(grid, direction * step);
        Face(dt);
    }

    private void Arrive()
    {
        _path.Clear();
        _index = 0;
        _speedNow = 0f;
        Velocity = Vector3.Zero;
        IsFleeing = false;
    }

    /// <summary>A move that would leave walkable cells keeps only the axis that stays on them, or none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MoveBy(NavGrid grid, Vector3 delta)
    {
        if (delta == Vector3.Zero)
        {
            return;
        }
        if (_controller is { IsActiveAndEnabled: true })
        {
            _controller.Move(delta);
            return;
        }
        var position = Transform.Position;
        var next = position + delta;
        if (grid.IsWalkableCell(position) && !grid.IsWalkableCell(next))
        {
            var alongX = position + new Vector3(delta.X, 0f, 0f);
            var alongZ = position + new Vector3(0f, 0f, delta.Z);
            next = grid.IsWalkableCell(alongX) ? alongX : grid.IsWalkableCell(alongZ) ? alongZ : position;
        }
        Transform.Position = next;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Face(float dt)
    {
        if (!UpdateRotation || Velocity.LengthSquared() < 1e-6f)
        {
            return;
        }
        var velocity = Velocity;
        if (!_faced || !VectorBits.Same(velocity, _facedVelocity))
        {
            var yaw = MathF.Atan2(velocity.X, velocity.Z);
            if (!_faced || BitConverter.SingleToInt32Bits(yaw) != BitConverter.SingleToInt32Bits(_facedYaw))
            {
                _facedYaw = yaw;
                _facedTarget = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            }
            _facedVelocity = velocity;
            _faced = true;
        }
        var target = _facedTarget;
        var current = Transform.Rotation;
        var dot = Math.Clamp(MathF.Abs(Quaternion.Dot(current, target)), 0f, 1f);
        // Facing the way already, to the last bit of the product: no angle at all, as the arc cosine of one gives.
        var angle = dot == 1f ? 0f : 2f * MathF.Acos(dot) * 180f / MathF.PI;
        var maxTurn = AngularSpeed * dt;
        Transform.Rotation = angle <= maxTurn || angle < 1e-4f ? target : Quaternion.Slerp(current, target, maxTurn / angle);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
