/*
 * Carries objects over a scene change. Unload ends the old scene's other objects and returns the
 * surviving roots, released from its root and behaviour lists; Adopt, called on the next scene for
 * each root, enters them there. The old scheduler is passed to Adopt because the survivors'
 * pending work still sits in it and is moved across only then.
 */
using Ringfall.Engine.Timing;

namespace Ringfall.Engine.Scenes;

public sealed partial class Scene
{
    /// <summary>
    /// Ends every object that does not survive loads, including any that destroy hooks make meanwhile;
    /// survivors are handed back for the next scene.
    /// </summary>
    internal List<GameObject> Unload(bool keepSurvivors = true)
    {
        // Destroy only queues a root, and hooks run by the flush may create new ones, so the roots
        // are swept again until a pass leaves nothing pending, or MaxRounds (16) is reached.
        for (var round = 0; round < MaxRounds; round++)
        {
            for (var i = 0; i < _roots.Count; i++)
            {
                if (!keepSurvivors || !_roots[i].SurvivesLoads)
                {
                    Destroy(_roots[i]);
                }
            }
            if (!HasPendingDestruction)
            {
                break;
            }
            FlushDestroyed();
        }
        var survivors = new List<GameObject>();
        foreach (var root in _roots)
        {
            if (root.SurvivesLoads && root.IsAlive && !root.IsDestroying)
            {
                survivors.Add(root);
            }
        }
        // Walks the separate list, since removing from _roots while enumerating it would throw.
        foreach (var s in survivors)
        {
            _roots.Remove(s);
            ReleaseTree(s);
        }
        Behaviours.ApplyRemovals();
        Physics.Dispose();
        Navigation.Release();
        return survivors;
    }

    /// <summary>
    /// Marks nothing dead and calls Remove where destruction calls End, so the tree is still alive
    /// when Adopt receives it.
    /// </summary>
    private void ReleaseTree(GameObject go)
    {
        foreach (var c in go.ComponentList)
        {
            if (c is Behaviour b)
            {
                Behaviours.Remove(b);
            }
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            ReleaseTree(go.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>Takes in a survivor of the previous scene with its behaviours, routines, delayed calls and delayed destructions.</summary>
    internal void Adopt(GameObject go, Scheduler previous)
    {
        _roots.Add(go);
        Runtime.HierarchyChanged();
        AdoptTree(go, previous);
        previous.MoveDestructionsTo(go, Scheduler);
        Physics.Adopt(go);
    }

    private void AdoptTree(GameObject go, Scheduler previous)
    {
        go.Scene = this;
        foreach (var c in go.ComponentList)
        {
            // Dead behaviours are left behind, with no place in the new list.
            if (c is Behaviour b && b.IsAlive)
            {
                Behaviours.Adopt(b);
                previous.MoveTo(b, Scheduler);
            }
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            AdoptTree(go.Transform.GetChild(i).GameObject, previous);
        }
    }
}
