using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ringfall.Engine.Navigation;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Timing;

namespace Ringfall.Engine.Scenes;

/// <summary>
/// The objects of one loaded scene, searches over them, and the scene's behaviour list, clock-driven
/// scheduler and physics world. Creation, activation and destruction are applied at defined points
/// of <see cref="GameRuntime.Tick"/>, never in the middle of a loop over hooks.
/// </summary>
public sealed partial class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(GameRuntime runtime, int buildIndex, string name)
    {
        Runtime = runtime;
        BuildIndex = buildIndex;
        Name = name;
        Behaviours = new BehaviourList(this);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavGrid(Physics.StaticGeometry);
    }

    public GameRuntime Runtime { get; }
    public int BuildIndex { get; }
    public string Name { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Every behaviour of the scene in execution order, with the hooks owed to them.</summary>
    internal BehaviourList Behaviours { get; }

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
            var cameras = Behaviours.OfType<Camera>();
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i] is Camera { IsMain: true } cam && cam.IsActiveAndEnabled)
                {
                    _mainCamera = cam;
                    break;
                }
            }
            return _mainCamera;
        }
    }

    private Camera? _mainCamera;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent is null)
        {
            // Appended last, an empty root moves no canvas and holds nothing a layout reads: the UI need not hear of it.
            _roots.Add(go);
        }
        else
        {
            // Straight under its parent: a new object has no pose to keep and no components to tell.
            go.Transform.AttachNew(parent);
        }
        return go;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    public void BeginBatch() => Behaviours.BeginBatch();

    public void EndBatch() => Behaviours.EndBatch();

    public bool InBatch => Behaviours.InBatch;

    internal void OnHierarchyActiveChanged(GameObject go, bool active) => Behaviours.ApplyActive(go, active);

    /// <summary>Trigger hooks go to every enabled behaviour on the collider's own object.</summary>
    internal void SendTrigger(TriggerPhase phase, Collider self, Collider other) => Behaviours.SendTrigger(phase, self, other);

    // ---- searches --------------------------------------------------------------------------

    /// <summary>The first live behaviour of type T on an active object (or any object with <paramref name="includeInactive"/>).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var members = Behaviours.OfType<T>();
        for (var i = 0; i < members.Count; i++)
        {
            var b = members[i];
            if (b.IsAlive && (includeInactive || b.GameObject.ActiveInHierarchy))
            {
                return (T)(object)b;
            }
        }
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var members = CollectionsMarshal.AsSpan(Behaviours.OfType<T>());
        if (members.IsEmpty)
        {
            return;
        }
        // Written straight into room made for every member and cut back to those found: the list's own add and a
        // cast would each check the type again for every one, and the type list holds nothing but T.
        var found = results.Count;
        CollectionsMarshal.SetCount(results, found + members.Length);
        var into = CollectionsMarshal.AsSpan(results);
        var version = Runtime.HierarchyVersion;
        foreach (var b in members)
        {
            if (b.IsAlive && (includeInactive || b.GameObject.ActiveInHierarchyAt(version)))
            {
                into[found++] = Unsafe.As<T>(b);
            }
        }
        CollectionsMarshal.SetCount(results, found);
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

    internal void MoveRoot(GameObject go, int index)
    {
        if (_roots.Remove(go))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
        }
    }
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);
}
