using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Scenes;

public static class AliveExtensions
{
    /// <summary>Null-safe liveness test: a missing or destroyed reference counts as empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && obj.IsAlive;
}
