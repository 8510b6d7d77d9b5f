using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;

namespace Ringfall.Engine.Physics;

/// <summary>
/// Keeps the physics library's table of broad-phase pairs small. The library starts that table at 16,384 slots,
/// never trims it below that and walks every slot at every step, however few pairs there are; an arena has a few
/// dozen, so that walk was most of a step. The table is started at <see cref="SmallSlots"/> and put back there
/// whenever it has grown and the pairs have fallen back to a handful; it still grows by itself when it must. The
/// library offers no setting for this, so it is done through its own resize, found once by name; should a later
/// version of the library not have it, the table simply keeps the library's size.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The game's native image keeps the physics library whole; without the resize the table keeps its size.")]
internal static class PairTable
{
    public const int SmallSlots = 1024;

    // Put back to the small size once fewer pairs than this are left in a grown table.
    private const int FewPairs = SmallSlots / 8;

    private static readonly FieldInfo? s_pairs =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? s_resize =
        s_pairs?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    private static readonly object?[] s_smallSize = [SmallSlots];

    /// <summary>Whether the library's table can be resized here.</summary>
    public static bool Supported => s_resize is not null;

    /// <summary>Puts the table at the small size when it is larger and holds only a few pairs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void KeepSmall(World world)
    {
        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        if (slots <= SmallSlots || pairs >= FewPairs || s_resize is null || s_pairs!.GetValue(world.DynamicTree) is not { } table)
        {
            return;
        }
        s_resize.Invoke(table, s_smallSize);
    }
}
