using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Progress;

/// <summary>The scene's cart list, indexed by cart id, and the factor that turns a cart's speed into world units.</summary>
public sealed class FloatersData : Behaviour
{
    public List<Floater> Floaters = [];
    public float multipler = 0.35f;
}
