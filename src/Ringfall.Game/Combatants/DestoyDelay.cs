using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Combatants;

/// <summary>Removes a short-lived object (an effect, debris) a while after its first frame.</summary>
public sealed class DestoyDelay : Behaviour
{
    public float delay = 1f;

    protected override void Start() => Invoke(DestroyObject, delay);

    public void DestroyObject() => Scene.Destroy(GameObject);
}
