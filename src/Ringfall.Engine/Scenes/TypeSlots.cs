namespace Ringfall.Engine.Scenes;

/// <summary>Hands out the numbers of <see cref="TypeSlot{T}"/>; one counter for the whole process.</summary>
internal static class TypeSlots
{
    private static int s_count;

    public static int Next() => Interlocked.Increment(ref s_count) - 1;
}
