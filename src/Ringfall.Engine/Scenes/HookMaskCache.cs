using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Physics;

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

    /// <summary>The hooks and order of <paramref name="behaviour"/>'s class, worked out from it the first time the class is asked for.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (HookMask Mask, int Order, HookMask PictureOnly) For(Behaviour behaviour)
    {
        var type = behaviour.GetType();
        var types = s_recentTypes ??= new Type?[RecentRoom];
        var entries = s_recentEntries ??= new Entry?[RecentRoom];
        var slot = RuntimeHelpers.GetHashCode(type) & (RecentRoom - 1);
        if (!ReferenceEquals(types[slot], type) || entries[slot] is not { } entry)
        {
            entry = s_cache.GetOrAdd(type, static (t, b) => Compute(t, b), behaviour);
            types[slot] = type;
            entries[slot] = entry;
        }
        return (entry.Mask, entry.Order, entry.PictureOnly);
    }

    // Each hook as a delegate on the behaviour: made as a call of the hook would be, it is bound to the class's own
    // override if there is one, and its method then says where that was declared. In a native image that costs a
    // fraction of looking the six hooks up by name among the class's methods and its base classes' (which made a
    // process's first scene build wait milliseconds for the image's metadata).
    private static Entry Compute(Type type, Behaviour b)
    {
        var mask = HookMask.None;
        var pictureOnly = HookMask.None;
        FrameHook(b.Update, HookMask.Update, ref mask, ref pictureOnly);
        FrameHook(b.FixedUpdate, HookMask.FixedUpdate, ref mask, ref pictureOnly);
        FrameHook(b.LateUpdate, HookMask.LateUpdate, ref mask, ref pictureOnly);
        if (Overridden(b.OnTriggerEnter)) { mask |= HookMask.TriggerEnter; }
        if (Overridden(b.OnTriggerStay)) { mask |= HookMask.TriggerStay; }
        if (Overridden(b.OnTriggerExit)) { mask |= HookMask.TriggerExit; }
        var order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        return new Entry(mask, order, pictureOnly);
    }

    private static void FrameHook(Action hook, HookMask which, ref HookMask mask, ref HookMask pictureOnly)
    {
        if (!Overridden(hook))
        {
            return;
        }
        mask |= which;
        if (hook.Method.IsDefined(typeof(PictureOnlyAttribute), inherit: false))
        {
            pictureOnly |= which;
        }
    }

    private static bool Overridden(Action hook) => hook.Method.DeclaringType != typeof(Behaviour);

    private static bool Overridden(Action<Collider> hook) => hook.Method.DeclaringType != typeof(Behaviour);

    private sealed record Entry(HookMask Mask, int Order, HookMask PictureOnly);
}
