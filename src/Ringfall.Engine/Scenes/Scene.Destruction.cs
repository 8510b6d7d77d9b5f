using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Scenes;

public sealed partial class Scene
{
    // Destroy hooks that keep asking for more destructions, or keep adding to their dying object, are cut off
    // after this many rounds rather than hanging the frame; what is left waits for the next flush.
    private const int MaxRounds = 16;

    // Sized for a busy frame up front, so destroying a crate's fragments at once does not grow them.
    private readonly List<GameObject> _destroyObjects = new(64);
    private readonly List<Component> _destroyComponents = new(32);
    private readonly SnapshotStack<GameObject> _objectSnapshot = new();
    private readonly SnapshotStack<Component> _componentSnapshot = new();

    /// <summary>
    /// Marks the object and its children for destruction. It stays alive and keeps receiving the hooks of the
    /// current step; the destruction is applied at the end of that physics step or frame.
    /// </summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || !go.IsAlive || go.IsDestroying)
        {
            return;
        }
        go.IsDestroying = true;
        _destroyObjects.Add(go);
    }

    public void Destroy(GameObject? go, float delaySeconds)
    {
        if (go is null)
        {
            return;
        }
        if (delaySeconds <= 0)
        {
            Destroy(go);
            return;
        }
        Scheduler.DestroyLater(go, delaySeconds);
    }

    public void Destroy(Component? component)
    {
        if (component is null || !component.IsAlive || _destroyComponents.Contains(component))
        {
            return;
        }
        _destroyComponents.Add(component);
    }

    internal bool HasPendingDestruction => _destroyObjects.Count > 0 || _destroyComponents.Count > 0;

    /// <summary>Applies every destruction requested so far (more may be requested by the destroy hooks themselves).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void FlushDestroyed()
    {
        for (var round = 0; HasPendingDestruction && round < MaxRounds; round++)
        {
            // Each round walks a snapshot of the requests; hooks queue theirs for the next round.
            var mark = _componentSnapshot.Count;
            _componentSnapshot.PushAll(_destroyComponents);
            _destroyComponents.Clear();
            var end = _componentSnapshot.Count;
            for (var i = mark; i < end; i++)
            {
                DestroyComponentNow(_componentSnapshot[i]);
            }
            _componentSnapshot.PopTo(mark);

            mark = _objectSnapshot.Count;
            _objectSnapshot.PushAll(_destroyObjects);
            _destroyObjects.Clear();
            end = _objectSnapshot.Count;
            for (var i = mark; i < end; i++)
            {
                DestroyObjectNow(_objectSnapshot[i]);
            }
            _objectSnapshot.PopTo(mark);
        }
        Behaviours.ApplyRemovals();
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }
        if (c is Behaviour b)
        {
            Behaviours.End(b);
        }
        c.MarkDead();
        c.GameObject.RemoveComponent(c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DestroyObjectNow(GameObject go)
    {
        if (!go.IsAlive)
        {
            return;
        }
        var wasRoot = go.Transform.Parent is null;
        // Told before the tree ends, while the canvases in it can still be found.
        Runtime.UI.SubtreeChanged(go.Transform);
        EndTree(go);
        go.Transform.DetachForDestroy();
        if (wasRoot)
        {
            _roots.Remove(go);
        }
    }

    /// <summary>
    /// Ends the object with its children and components. The hooks it runs may add components or children to
    /// the dying object (a shake adds its shaker); those end with it, so it is swept again until nothing is left.
    /// </summary>
    private void EndTree(GameObject go)
    {
        var round = 0;
        do
        {
            EndParts(go);
        }
        while (++round < MaxRounds && HasLiveParts(go));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EndParts(GameObject go)
    {
        // Children first, so a parent's destroy hook still sees a consistent (already ended) subtree.
        var mark = _objectSnapshot.Count;
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            _objectSnapshot.Push(go.Transform.GetChild(i).GameObject);
        }
        for (var i = _objectSnapshot.Count - 1; i >= mark; i--)
        {
            EndParts(_objectSnapshot[i]);
        }
        _objectSnapshot.PopTo(mark);
        EndComponents(go);
        go.IsDestroying = true;
        go.MarkDead();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EndComponents(GameObject go)
    {
        var mark = _componentSnapshot.Count;
        _componentSnapshot.PushAll(go.ComponentList);
        var end = _componentSnapshot.Count;
        for (var i = mark; i < end; i++)
        {
            var c = _componentSnapshot[i];
            if (c is Behaviour b && b.IsAlive)
            {
                Behaviours.End(b);
            }
            c.MarkDead();
        }
        _componentSnapshot.PopTo(mark);
    }

    /// <summary>Anything under an ended object that is still alive: added by a hook while it was being ended.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool HasLiveParts(GameObject go)
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsAlive)
            {
                return true;
            }
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            if (child.IsAlive || HasLiveParts(child))
            {
                return true;
            }
        }
        return false;
    }
}
