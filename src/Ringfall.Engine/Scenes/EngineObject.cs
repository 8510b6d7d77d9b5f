using System.Diagnostics.CodeAnalysis;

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

public static class AliveExtensions
{
    /// <summary>Null-safe liveness test: a missing or destroyed reference counts as empty.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && obj.IsAlive;
}
