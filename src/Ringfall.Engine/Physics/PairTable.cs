using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;

namespace Ringfall.Engine.Physics;

/// <summary>
/// Keeps the physics library's table of broad-phase pairs small. The library starts that table at 16,384 slots,
/// never trims it below that and walks every slot at every step, however few pairs there are; an arena has a few
/// dozen, so that walk was most of a step. Before each step the table is put at the smallest size that leaves
/// <see cref="Headroom"/> times the pairs it holds (at least <see cref="SmallSlots"/>), whenever it is more than
/// twice that: a table the library has just grown comes back down, and one that already fits is left alone. It still
/// grows by itself when it must. Where a pair sits in the table only decides the order in which the library tests
/// the pairs, and its results do not depend on that order (the slots follow the process's own string of hash seeds,
/// which differs from run to run). The library offers no setting for this, so it is done through its own resize,
/// found once by name; should a later version of the library not have it, the table simply keeps the library's size.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The game's native image keeps the physics library whole; without the resize the table keeps its size.")]
internal static class PairTable
{
    // A round's pairs stay well under half of this, so in play the table neither grows nor is trimmed: both make a
    // new table, and a frame of play should allocate nothing. At 128 the table grew and shrank with the debris.
    public const int SmallSlots = 512;

    /// <summary>Slots per pair a resized table gets: the library grows a table that is half full.</summary>
    public const int Headroom = 4;

    private static readonly FieldInfo? s_pairs =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? s_resize =
        s_pairs?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    private static readonly object?[] s_size = [SmallSlots];

    // The size the library gives a table of its own and never goes below.
    private static readonly int s_librarySlots =
        s_pairs?.FieldType.GetField("MinimumSize", BindingFlags.Public | BindingFlags.Static)?.GetRawConstantValue() is int size ? size : 16384;

    /// <summary>Whether the library's table can be resized here.</summary>
    public static bool Supported => s_resize is not null;

    /// <summary>The size a table holding <paramref name="pairs"/> pairs is put at.</summary>
    public static int SizeFor(int pairs) =>
        (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(SmallSlots, pairs * Headroom));

    /// <summary>Puts the table at the size for its pairs when it is more than twice that.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void KeepSmall(World world)
    {
        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        var size = SizeFor(pairs);
        if (slots <= 2 * size || s_resize is null || s_pairs!.GetValue(world.DynamicTree) is not { } table)
        {
            return;
        }
        s_size[0] = size;
        s_resize.Invoke(table, s_size);
    }

    /// <summary>Puts the table back at the size the library itself gives it, for comparing with the small one.</summary>
    public static void ToLibrarySize(World world)
    {
        var (slots, _) = world.DynamicTree.HashSetInfo;
        if (slots < s_librarySlots && s_resize is not null && s_pairs!.GetValue(world.DynamicTree) is { } table)
        {
            s_resize.Invoke(table, [s_librarySlots]);
        }
    }
}
