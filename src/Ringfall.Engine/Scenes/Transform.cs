using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Scenes;

/// <summary>Local pose (position, rotation, scale) under an optional parent, with ordered children.</summary>
/// <remarks>
/// World values are worked out when first asked for and kept until the pose of this transform or of one above
/// it changes. A transform whose children have kept values derived from it is marked, so a change walks down
/// only as far as something is kept. Each kept value is computed exactly as it would be afresh, so keeping them
/// changes no result.
/// </remarks>
public sealed class Transform
{
    private readonly List<Transform> _children = new(2);
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Which world values are kept, and whether children keep values derived from this one.
    private Cached _cached;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _lossyScale;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform Root => Parent is null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Moved();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Moved();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set
        {
            _localRotation = Rotations.FromEuler(value);
            Moved();
        }
    }

    public Vector3 Position
    {
        // Read everywhere: the kept answer inlines at the caller, working it out does not.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Parent is null ? _localPosition : (_cached & Cached.Position) != 0 ? _position : WorkOutPosition();
        set
        {
            _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
            Moved();
        }
    }

    public Quaternion Rotation
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Parent is null ? _localRotation : (_cached & Cached.Rotation) != 0 ? _rotation : WorkOutRotation();
        set
        {
            _localRotation = Parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
            Moved();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents would add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null)
            {
                return _localScale;
            }
            if ((_cached & Cached.LossyScale) == 0)
            {
                _lossyScale = Parent.LossyScale * _localScale;
                _cached |= Cached.LossyScale;
                Parent._cached |= Cached.Observed;
            }
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Row-vector matrix: <c>world = Vector3.Transform(local, LocalToWorld)</c>.</summary>
    public Matrix4x4 LocalToWorld
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (_cached & Cached.LocalToWorld) != 0 ? _localToWorld : WorkOutLocalToWorld();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 WorkOutPosition()
    {
        _position = Parent!.TransformPoint(_localPosition);
        _cached |= Cached.Position;
        Parent._cached |= Cached.Observed;
        return _position;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Quaternion WorkOutRotation()
    {
        _rotation = Quaternion.Normalize(Parent!.Rotation * _localRotation);
        _cached |= Cached.Rotation;
        Parent._cached |= Cached.Observed;
        return _rotation;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Matrix4x4 WorkOutLocalToWorld()
    {
        if (Parent is null)
        {
            _localToWorld = LocalMatrix;
        }
        else
        {
            _localToWorld = LocalMatrix * Parent.LocalToWorld;
            Parent._cached |= Cached.Observed;
        }
        _cached |= Cached.LocalToWorld;
        return _localToWorld;
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if ((_cached & Cached.WorldToLocal) == 0)
            {
                _worldToLocal = Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
                _cached |= Cached.WorldToLocal;
            }
            return _worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotation only: no scale, no translation.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.FromEuler(eulerDegrees);

    /// <summary>Turns by <paramref name="turn"/> in local space, as <see cref="Rotate(Vector3)"/> does with its angles' rotation.</summary>
    public void Rotate(Quaternion turn) => LocalRotation = _localRotation * turn;

    /// <summary>This transform's pose changed: its kept world values and those of everything below are stale.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Moved()
    {
        var cached = _cached;
        _cached = Cached.None;
        if ((cached & Cached.StillForSolids) != 0)
        {
            // A transform a static solid hangs from, seen by the last sync: the next sync has to look.
            GameObject.Scene.Physics.StillSolidMoved();
        }
        if ((cached & Cached.Observed) == 0)
        {
            return;
        }
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].Moved();
        }
    }

    /// <summary>
    /// Whether neither this transform nor any above it has changed since <see cref="MarkStillForSolids"/> was last
    /// called on it: every change clears the mark of the transform changed, so a walk up the parents tells.
    /// </summary>
    internal bool StillForSolids => Still(Cached.StillForSolids);

    /// <summary>Marks this transform and those above it as seen by the solid-volume sync.</summary>
    internal void MarkStillForSolids() => MarkStill(Cached.StillForSolids);

    /// <summary>
    /// Whether neither this transform nor any above it has changed since <see cref="MarkStillForTriggers"/> was last
    /// called on it, as <see cref="StillForSolids"/> tells for the solid-volume sync.
    /// </summary>
    internal bool StillForTriggers
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Still(Cached.StillForTriggers);
    }

    /// <summary>Marks this transform and those above it as seen by the trigger sync.</summary>
    internal void MarkStillForTriggers() => MarkStill(Cached.StillForTriggers);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Still(Cached mark)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if ((t._cached & mark) == 0)
            {
                return false;
            }
        }
        return true;
    }

    private void MarkStill(Cached mark)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            t._cached |= mark;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene.RootIndex(GameObject);

    public void SetSiblingIndex(int index)
    {
        GameObject.Scene.Runtime.UI.SubtreeChanged(this);
        if (Parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A direct child by name.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Re-parents; by default the world pose stays as it was.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        }
        var wasActive = GameObject.ActiveInHierarchy;
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var ui = GameObject.Scene.Runtime.UI;
        if (Parent is null)
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }
        else
        {
            ui.ChildMovedAway(Parent);
            Parent._children.Remove(this);
        }
        Parent = parent;
        Moved();
        GameObject.Scene.Runtime.HierarchyChanged();
        if (parent is null)
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            parent._children.Add(this);
        }
        ui.SubtreeMoved(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
            Moved();
        }
        var isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive)
        {
            GameObject.Scene.OnHierarchyActiveChanged(GameObject, isActive);
        }
    }

    /// <summary>A just-made transform goes under <paramref name="parent"/> as its last child.</summary>
    internal void AttachNew(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        // A new leaf changes no other object's shown state and has not worked out its own yet, so every other
        // object keeps what it knows. Nothing on it yet for a layout to read: its components tell the UI when they come.
    }

    internal void DetachForDestroy()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
            Moved();
            // Only the dead tree's own shown state changes with its parent gone.
            GameObject.ForgetActiveInTree();
        }
    }

    [Flags]
    private enum Cached : byte
    {
        None = 0,
        Position = 1,
        Rotation = 2,
        LossyScale = 4,
        LocalToWorld = 8,
        WorldToLocal = 16,
        Observed = 32,
        StillForSolids = 64,
        StillForTriggers = 128,
    }
}
