using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Physics;

/// <summary>The physics of one scene: geometry, dynamics and the trigger pass.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    /// <summary>One fixed step: dynamics, then the trigger pass that delivers enter, stay and exit.</summary>
    internal void Step(float dt)
    {
        _ = _scene;
        _ = dt;
    }

    public void Dispose()
    {
    }
}
