using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Pickups;

/// <summary>A breakable box: a blade that touches it swaps it for its broken version and drops a bonus.</summary>
public sealed class Box : Behaviour
{
    public Template? destroyedPrefab;

    /// <summary>For authored events of the box; nothing in play calls it.</summary>
    public void destroyVoid() => Scene.Destroy(GameObject);
}
