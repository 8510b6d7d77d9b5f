using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Scenes;

/// <summary>A scene entity: a name, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);

    // The types asked for (by their bits) that no live component of this object is.
    private ulong _absent;
    private List<Behaviour>? _triggerListeners;
    private bool _activeSelf = true;

    // Shown state as of a hierarchy version: looked up on every hook and trigger, where walking the parents each time told.
    private long _activeVersion = -1;
    private bool _activeInHierarchy;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    private int _layer;

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer != value)
            {
                _layer = value;
                // Physics keeps each volume's layer beside it, so its per-step passes need not come here.
                Scene.Physics.LayerChanged(this);
            }
        }
    }
    public string Tag { get; set; } = "";
    public Scene Scene { get; internal set; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The list itself, for the engine's passes that copy or index it without an enumerator.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>The behaviours that hear some trigger phase, in the order they were added: trigger delivery walks only these.</summary>
    internal List<Behaviour> TriggerListeners => _triggerListeners ??= [];

    /// <summary>The trigger hooks some behaviour of this object has, so contacts nobody here listens to are not walked.</summary>
    internal HookMask TriggerHooks { get; private set; }

    // Counts behaviours with a stay hook ever added, in any scene: the trigger pass, having found no object that
    // listens to stays, skips them until this moves.
    private static int s_stayListenersAdded;

    internal static int StayListenersAdded => Volatile.Read(ref s_stayListenersAdded);

    /// <summary>Set by <see cref="Scene.Destroy(GameObject)"/>; the destruction is applied later.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Survives scene loads (only meaningful on a root object).</summary>
    public bool SurvivesLoads { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyAt(Scene.Runtime.HierarchyVersion);

    /// <summary><see cref="ActiveInHierarchy"/> for a pass that already holds the runtime's hierarchy version.</summary>
    internal bool ActiveInHierarchyAt(long version)
    {
        if (_activeVersion != version)
        {
            _activeInHierarchy = WalkActive();
            _activeVersion = version;
        }
        return _activeInHierarchy;
    }

    /// <summary>This object and everything under it work their shown state out again when next asked.</summary>
    internal void ForgetActiveInTree()
    {
        _activeVersion = -1;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.ForgetActiveInTree();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool WalkActive()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject._activeSelf)
            {
                return false;
            }
        }
        return true;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        // Only this object and those under it can change their shown state: the rest keep what they worked out, so
        // a damage number shown or hidden does not send every behaviour of a crowd up its parents again.
        ForgetActiveInTree();
        Scene.Runtime.UI.SubtreeChanged(Transform);
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Scene.OnHierarchyActiveChanged(this, isActive);
        }
    }

    public void DontDestroyOnLoad()
    {
        Transform.SetParent(null);
        SurvivesLoads = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _absent = 0;
        _components.Add(component);
        ComponentsChanged(component);
        if (component is Behaviour behaviour)
        {
            Scene.Behaviours.Add(behaviour);
            TriggerHooks |= behaviour.Hooks & HookMask.Triggers;
            if ((behaviour.Hooks & HookMask.Triggers) != 0)
            {
                TriggerListeners.Add(behaviour);
            }
            if ((behaviour.Hooks & HookMask.TriggerStay) != 0)
            {
                Interlocked.Increment(ref s_stayListenersAdded);
            }
        }
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        ComponentsChanged(component);
        if (component is Behaviour { Hooks: var hooks } listener && (hooks & HookMask.Triggers) != 0)
        {
            _triggerListeners?.Remove(listener);
            TriggerHooks = HookMask.None;
            foreach (var c in _components)
            {
                if (c is Behaviour b)
                {
                    TriggerHooks |= b.Hooks & HookMask.Triggers;
                }
            }
        }
    }

    private void ComponentsChanged(Component component)
    {
        Scene.Runtime.UI.ObjectChanged(Transform);
        if (component is UI.Canvas)
        {
            Scene.Runtime.UI.CanvasesChanged();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T? GetComponent<T>() where T : class
    {
        // Trigger hooks ask whatever they touch (the floor, a wall) for a combatant's parts every step: an answer of
        // none is remembered until a component is added, since a component that ends can only keep it true.
        var bit = ComponentBit<T>.Bit;
        if ((_absent & bit) != 0)
        {
            return null;
        }
        var components = _components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }
        _absent |= bit;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>This object first, then its descendants depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!includeInactive && !child._activeSelf)
            {
                continue;
            }
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (includeInactive || child._activeSelf)
            {
                child.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public override string ToString() => Name;
}
