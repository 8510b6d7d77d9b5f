namespace Ringfall.Engine.Scenes;

public sealed partial class Scene
{
    /// <summary>
    /// Takes an object out of play to be used again instead of destroyed and cloned anew: it is hidden at once,
    /// its routines and delayed calls stop, and its behaviours and those under it go back to before their first
    /// frame. Shown again, each runs <see cref="Behaviour.Start"/> at the next start point, in the order a clone
    /// made at that moment would have, and gets frame hooks from then on.
    /// </summary>
    public void Retire(GameObject go)
    {
        if (!go.IsAlive || go.IsDestroying)
        {
            return;
        }
        go.SetActive(false);
        RewindTree(go);
    }

    private void RewindTree(GameObject go)
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.IsAlive)
            {
                Behaviours.Rewind(b);
            }
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            RewindTree(go.Transform.GetChild(i).GameObject);
        }
    }
}
