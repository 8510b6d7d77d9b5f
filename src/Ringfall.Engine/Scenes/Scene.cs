using System.Numerics;
using Ringfall.Engine.Navigation;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Timing;

namespace Ringfall.Engine.Scenes;

/// <summary>
/// The objects of one loaded scene, their behaviours in execution order, and the scene's clock-driven
/// scheduler and physics world. Creation, activation and destruction are applied at defined points
/// of <see cref="GameRuntime.Tick"/>, never in the middle of a loop over hooks.
/// </summary>
public sealed partial class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Behaviour> _batchAwake = [];
    private readonly List<GameObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    private Behaviour[] _snapshot = new Behaviour[64];
    private int _batchDepth;
    private long _sequence;

    internal Scene(GameRuntime runtime, int buildIndex, string name)
    {
        Runtime = runtime;
        BuildIndex = buildIndex;
        Name = name;
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavGrid(Physics.StaticGeometry);
    }

    public GameRuntime Runtime { get; }
    public int BuildIndex { get; }
    public string Name { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>The walkable grid of this scene, baked from its static colliders when first needed.</summary>
    public NavGrid Navigation { get; }
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>The first enabled camera marked as main, if any.</summary>
    public Camera? MainCamera
    {
        get
        {
            // Many behaviours ask every frame (canvases facing the camera): keep the last answer while it holds.
            if (_mainCamera is { IsMain: true } cached && cached.IsActiveAndEnabled)
            {
                return cached;
            }
            _mainCamera = null;
            foreach (var b in _behaviours)
            {
                if (b is Camera { IsMain: true } cam && cam.IsActiveAndEnabled)
                {
                    _mainCamera = cam;
                    break;
                }
            }
            return _mainCamera;
        }
    }

    private Camera? _mainCamera;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        _roots.Add(go);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }
        return go;
    }

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation)
    {
        BeginBatch();
        try
        {
            var root = CreateObject(template.Name);
            template.Build(root);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            return root;
        }
        finally
        {
            EndBatch();
        }
    }

    /// <summary>Clones under <paramref name="parent"/> at the template's own local pose.</summary>
    public GameObject Instantiate(Template template, Transform parent)
    {
        BeginBatch();
        try
        {
            var root = CreateObject(template.Name, parent);
            template.Build(root);
            return root;
        }
        finally
        {
            EndBatch();
        }
    }

    /// <summary>
    /// While a batch is open, creation hooks wait; closing the outermost batch runs them all in execution
    /// order. Scene builds and template clones are batches.
    /// </summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }
        _batchDepth = 0;
        if (_batchAwake.Count == 0)
        {
            return;
        }
        _batchAwake.Sort(CompareOrder);
        var queue = _batchAwake.ToArray();
        _batchAwake.Clear();
        foreach (var b in queue)
        {
            if (b.IsAlive && b.State == LifecycleState.Created && !b.GameObject.IsDestroying && b.GameObject.ActiveInHierarchy)
            {
                AwakeBehaviour(b);
            }
        }
    }

    public bool InBatch => _batchDepth > 0;

    internal void Register(Behaviour b)
    {
        var (mask, order) = HookMaskCache.For(b.GetType());
        b.Hooks = mask;
        b.Order = order;
        b.Sequence = ++_sequence;
        InsertSorted(b);
        if (_batchDepth > 0)
        {
            _batchAwake.Add(b);
        }
        else if (b.GameObject.ActiveInHierarchy)
        {
            AwakeBehaviour(b);
        }
    }

    private void InsertSorted(Behaviour b)
    {
        // Stable: after every behaviour with the same or a lower order.
        int lo = 0, hi = _behaviours.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_behaviours[mid].Order <= b.Order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        _behaviours.Insert(lo, b);
    }

    private static int CompareOrder(Behaviour a, Behaviour b)
    {
        var c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private void AwakeBehaviour(Behaviour b)
    {
        b.State = LifecycleState.Awake;
        Invoke(b, HookKind.Awake);
        if (b.IsAlive && b.Enabled && b.GameObject.ActiveInHierarchy && !b.GameObject.IsDestroying)
        {
            EnableBehaviour(b);
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        Invoke(b, HookKind.OnEnable);
        if (b.State == LifecycleState.Awake && !b.PendingStart)
        {
            b.PendingStart = true;
            _pendingStart.Add(b);
        }
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (_batchDepth > 0 && active)
        {
            // Creation hooks of newly shown components run when the batch closes.
            CollectCreated(go);
            return;
        }
        ApplyActive(go, active);
    }

    private void CollectCreated(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is Behaviour { State: LifecycleState.Created } b && !_batchAwake.Contains(b))
            {
                _batchAwake.Add(b);
            }
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf)
            {
                CollectCreated(child);
            }
        }
    }

    private void ApplyActive(GameObject go, bool active)
    {
        // Copy: hooks may add components or children while we walk.
        var components = go.Components.ToArray();
        foreach (var c in components)
        {
            if (c is not Behaviour b || !b.IsAlive)
            {
                continue;
            }
            if (active)
            {
                if (b.State == LifecycleState.Created)
                {
                    AwakeBehaviour(b);
                }
                else if (b.Enabled && b.State != LifecycleState.Destroyed)
                {
                    EnableBehaviour(b);
                }
            }
            else if (b.Enabled && b.State is LifecycleState.Awake or LifecycleState.Started)
            {
                Invoke(b, HookKind.OnDisable);
            }
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf)
            {
                ApplyActive(child, active);
            }
        }
    }

    /// <summary>Runs the before-first-frame hooks that are owed, in execution order.</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _pendingStart.Sort(CompareOrder);
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var b in batch)
            {
                b.PendingStart = false;
                if (b.State == LifecycleState.Awake && b.IsAlive && b.Enabled && b.GameObject.ActiveInHierarchy)
                {
                    b.State = LifecycleState.Started;
                    Invoke(b, HookKind.Start);
                }
            }
        }
    }

    internal void RunHook(HookKind kind)
    {
        var mask = kind switch
        {
            HookKind.Update => HookMask.Update,
            HookKind.FixedUpdate => HookMask.FixedUpdate,
            HookKind.LateUpdate => HookMask.LateUpdate,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        var count = _behaviours.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new Behaviour[Math.Max(count, _snapshot.Length * 2)];
        }
        _behaviours.CopyTo(_snapshot);
        for (var i = 0; i < count; i++)
        {
            var b = _snapshot[i];
            _snapshot[i] = null!;
            if ((b.Hooks & mask) != 0 && b.State == LifecycleState.Started && b.Enabled && b.IsAlive && b.GameObject.ActiveInHierarchy)
            {
                Invoke(b, kind);
            }
        }
    }

    internal void Invoke(Behaviour b, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Awake: b.Awake(); break;
                case HookKind.OnEnable: b.OnEnable(); break;
                case HookKind.Start: b.Start(); break;
                case HookKind.Update: b.Update(); break;
                case HookKind.FixedUpdate: b.FixedUpdate(); break;
                case HookKind.LateUpdate: b.LateUpdate(); break;
                case HookKind.OnDisable: b.OnDisable(); break;
                case HookKind.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Runtime.Log.Exception(e, $"{b.GetType().Name}.{kind} on '{b.GameObject.Name}'");
        }
    }

    /// <summary>Trigger hooks go to every enabled behaviour on the collider's own object.</summary>
    internal void SendTrigger(TriggerPhase phase, Collider self, Collider other)
    {
        var go = self.GameObject;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.State != LifecycleState.Started && b.State != LifecycleState.Awake
                || !b.Enabled || !b.IsAlive)
            {
                continue;
            }
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: b.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: b.OnTriggerStay(other); break;
                    case TriggerPhase.Exit: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Runtime.Log.Exception(e, $"{b.GetType().Name}.OnTrigger{phase} on '{go.Name}'");
            }
        }
    }

    // ---- searches --------------------------------------------------------------------------

    /// <summary>The first live behaviour of type T on an active object (or any object with <paramref name="includeInactive"/>).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t && b.IsAlive && (includeInactive || b.GameObject.ActiveInHierarchy))
            {
                return t;
            }
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t && b.IsAlive && (includeInactive || b.GameObject.ActiveInHierarchy))
            {
                results.Add(t);
            }
        }
    }

    /// <summary>A live object by name anywhere in the scene, depth first from the roots.</summary>
    public GameObject? FindObject(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root.Transform, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static GameObject? FindIn(Transform t, string name)
    {
        if (t.GameObject.Name == name && t.GameObject.IsAlive)
        {
            return t.GameObject;
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    // ---- roots -----------------------------------------------------------------------------

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);
}
