namespace Ringfall.Engine.Scenes;

/// <summary>
/// Anything the engine can destroy: game objects and their components.
/// A destroyed object stays readable until the end of the step that destroyed it and
/// from then on reads as not alive. Equality is never overloaded: use <see cref="IsAlive"/>
/// or the null-safe <see cref="AliveExtensions.Alive"/>.
/// </summary>
public abstract class EngineObject
{
    /// <summary>False once the engine has applied this object's destruction.</summary>
    public bool IsAlive { get; private set; } = true;

    internal void MarkDead() => IsAlive = false;
}
