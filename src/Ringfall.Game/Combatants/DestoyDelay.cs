using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Combatants;

/// <summary>Removes a short-lived object (an effect, debris) a while after its first frame.</summary>
public sealed class DestoyDelay : Behaviour
{
    // Made with the object rather than when it starts, so its first frame allocates nothing.
    private readonly Action _destroyObject;

    public float delay = 1f;

    public DestoyDelay() => _destroyObject = DestroyObject;

    protected override void Start() => Invoke(_destroyObject, delay);

    public void DestroyObject() => Scene.Destroy(GameObject);
}
