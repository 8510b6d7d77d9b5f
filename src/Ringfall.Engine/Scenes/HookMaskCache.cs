using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Scenes;

/// <summary>Which per-frame and trigger hooks a behaviour class overrides, so the passes skip the rest, which of them are for the picture alone, and its execution order.</summary>
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The game's native image keeps the engine's and the game's assemblies whole, every behaviour class's hooks with them.")]
internal static class HookMaskCache
{
    // Kept as objects: a dictionary of value-typed entries would be compiled anew for them when first used, in the
    // middle of a process's first round, where the shared one for objects comes compiled with the framework.
    private static readonly ConcurrentDictionary<Type, Entry> s_cache = new();

    // The classes a thread asked for last, by identity: a scene's build asks for a hundred or so classes a couple of
    // thousand times, and a slot read here costs less than a look-up in the shared dictionary.
    private const int RecentRoom = 256;

    [ThreadStatic]
    private static Type?[]? s_recentTypes;
    [ThreadStatic]
    private static Entry?[]? s_recentEntries;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (HookMask Mask, int Order, HookMask PictureOnly) For(Type type)
    {
        var types = s_recentTypes ??= new Type?[RecentRoom];
        var entries = s_recentEntries ??= new Entry?[RecentRoom];
        var slot = RuntimeHelpers.GetHashCode(type) & (RecentRoom - 1);
        if (!ReferenceEquals(types[slot], type) || entries[slot] is not { } entry)
        {
            entry = s_cache.GetOrAdd(type, Compute);
            types[slot] = type;
            entries[slot] = entry;
        }
        return (entry.Mask, entry.Order, entry.PictureOnly);
    }

    private static Entry Compute(Type type)
    {
        var mask = HookMask.None;
        var pictureOnly = HookMask.None;
        FrameHook(type, nameof(Behaviour.Update), HookMask.Update, ref mask, ref pictureOnly);
        FrameHook(type, nameof(Behaviour.FixedUpdate), HookMask.FixedUpdate, ref mask, ref pictureOnly);
        FrameHook(type, nameof(Behaviour.LateUpdate), HookMask.LateUpdate, ref mask, ref pictureOnly);
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Physics.Collider))) { mask |= HookMask.TriggerEnter; }
        if (Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Physics.Collider))) { mask |= HookMask.TriggerStay; }
        if (Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Physics.Collider))) { mask |= HookMask.TriggerExit; }
        var order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        return new Entry(mask, order, pictureOnly);
    }

    private static void FrameHook(Type type, string name, HookMask hook, ref HookMask mask, ref HookMask pictureOnly)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        if (method is null || method.DeclaringType == typeof(Behaviour))
        {
            return;
        }
        mask |= hook;
        if (method.IsDefined(typeof(PictureOnlyAttribute), inherit: false))
        {
            pictureOnly |= hook;
        }
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }

    private sealed record Entry(HookMask Mask, int Order, HookMask PictureOnly);
}
