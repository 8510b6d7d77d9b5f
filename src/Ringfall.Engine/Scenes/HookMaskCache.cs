using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Scenes;

/// <summary>Which per-frame and trigger hooks a behaviour class overrides, so the passes skip the rest, and its execution order.</summary>
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The game's native image keeps the engine's and the game's assemblies whole, every behaviour class's hooks with them.")]
internal static class HookMaskCache
{
    // Kept as objects: a dictionary of value-typed entries would be compiled anew for them when first used, in the
    // middle of a process's first round, where the shared one for objects comes compiled with the framework.
    private static readonly ConcurrentDictionary<Type, Entry> s_cache = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (HookMask Mask, int Order) For(Type type)
    {
        var entry = s_cache.GetOrAdd(type, Compute);
        return (entry.Mask, entry.Order);
    }

    private static Entry Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Behaviour.Update))) { mask |= HookMask.Update; }
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) { mask |= HookMask.FixedUpdate; }
        if (Overrides(type, nameof(Behaviour.LateUpdate))) { mask |= HookMask.LateUpdate; }
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Physics.Collider))) { mask |= HookMask.TriggerEnter; }
        if (Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Physics.Collider))) { mask |= HookMask.TriggerStay; }
        if (Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Physics.Collider))) { mask |= HookMask.TriggerExit; }
        var order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        return new Entry(mask, order);
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }

    private sealed record Entry(HookMask Mask, int Order);
}
