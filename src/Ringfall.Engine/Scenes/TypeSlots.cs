namespace Ringfall.Engine.Scenes;

/// <summary>Hands out the numbers of <see cref="TypeSlot{T}"/> and the bits of <see cref="ComponentBit{T}"/>; one counter each for the whole process.</summary>
internal static class TypeSlots
{
    private static int s_count;

    private static int s_componentBits;

    public static int Next() => Interlocked.Increment(ref s_count) - 1;

    /// <summary>The bit of the next type of <see cref="ComponentBit{T}"/>, or none once 64 are given out.</summary>
    public static ulong NextComponentBit()
    {
        var n = Interlocked.Increment(ref s_componentBits) - 1;
        return n < 64 ? 1UL << n : 0UL;
    }
}
