using Ringfall.Engine.Timing;

namespace Ringfall.Engine.Scenes;

public sealed partial class Scene
{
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
    internal void FlushDestroyed()
    {
        var guard = 0;
        while (HasPendingDestruction && guard++ < 16)
        {
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps)
            {
                DestroyComponentNow(c);
            }
            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var go in objs)
            {
                DestroyObjectNow(go);
            }
        }
        _behaviours.RemoveAll(static b => !b.IsAlive);
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }
        if (c is Behaviour b)
        {
            EndBehaviour(b);
        }
        c.MarkDead();
        c.GameObject.RemoveComponent(c);
    }

    private void DestroyObjectNow(GameObject go)
    {
        if (!go.IsAlive)
        {
            return;
        }
        var wasRoot = go.Transform.Parent is null;
        EndTree(go, go.ActiveInHierarchy);
        go.Transform.DetachForDestroy();
        if (wasRoot)
        {
            _roots.Remove(go);
        }
    }

    private void EndTree(GameObject go, bool active)
    {
        // Children first, so a parent's destroy hook still sees a consistent (already ended) subtree.
        for (var i = go.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = go.Transform.GetChild(i).GameObject;
            EndTree(child, active && child.ActiveSelf);
        }
        foreach (var c in go.Components)
        {
            if (c is Behaviour b && b.IsAlive)
            {
                EndBehaviour(b, active);
            }
            c.MarkDead();
        }
        go.IsDestroying = true;
        go.MarkDead();
    }

    private void EndBehaviour(Behaviour b) => EndBehaviour(b, b.GameObject.ActiveInHierarchy);

    private void EndBehaviour(Behaviour b, bool active)
    {
        if (b.State is LifecycleState.Awake or LifecycleState.Started)
        {
            if (active && b.Enabled)
            {
                Invoke(b, HookKind.OnDisable);
            }
            Invoke(b, HookKind.OnDestroy);
        }
        b.State = LifecycleState.Destroyed;
        Scheduler.StopAllFor(b);
    }

    /// <summary>Ends every object that does not survive loads; survivors are handed back for the next scene.</summary>
    internal List<GameObject> Unload()
    {
        var survivors = new List<GameObject>();
        foreach (var root in _roots.ToArray())
        {
            if (root.SurvivesLoads && root.IsAlive && !root.IsDestroying)
            {
                survivors.Add(root);
            }
            else
            {
                Destroy(root);
            }
        }
        FlushDestroyed();
        foreach (var s in survivors)
        {
            _roots.Remove(s);
            RemoveTreeBehaviours(s);
        }
        Physics.Dispose();
        return survivors;
    }

    private void RemoveTreeBehaviours(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is Behaviour b)
            {
                _behaviours.Remove(b);
                _pendingStart.Remove(b);
            }
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            RemoveTreeBehaviours(go.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>Takes in a survivor of the previous scene with its behaviours, routines and delayed calls.</summary>
    internal void Adopt(GameObject go, Scheduler previous)
    {
        _roots.Add(go);
        AdoptTree(go, previous);
        Physics.Adopt(go);
    }

    private void AdoptTree(GameObject go, Scheduler previous)
    {
        go.Scene = this;
        foreach (var c in go.Components)
        {
            if (c is Behaviour b && b.IsAlive)
            {
                InsertSorted(b);
                previous.MoveTo(b, Scheduler);
                if (b.PendingStart)
                {
                    _pendingStart.Add(b);
                }
            }
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            AdoptTree(go.Transform.GetChild(i).GameObject, previous);
        }
    }
}
