namespace Ringfall.Engine.Navigation;

/// <summary>
/// The last few bakes of the process, so a scene built again with the very same static pieces (the next round
/// on an arena) takes its grid from the shelf instead of baking it again. A bake is taken only when everything it
/// was baked from matches to the bit, so the cells are the ones a bake would give. Shared by every scene of the
/// process, on any thread.
/// </summary>
internal static class BakeShelf
{
    private const int Room = 6;

    private static readonly Lock s_lock = new();
    private static readonly List<BakedFloor> s_floors = new(Room);

    /// <summary>The bake made from exactly <paramref name="key"/>, if one is on the shelf.</summary>
    public static BakedFloor? Find(ReadOnlySpan<int> key)
    {
        lock (s_lock)
        {
            for (var i = 0; i < s_floors.Count; i++)
            {
                var floor = s_floors[i];
                if (key.SequenceEqual(floor.Key))
                {
                    // The most recently used stays at the end, the oldest goes first.
                    s_floors.RemoveAt(i);
                    s_floors.Add(floor);
                    return floor;
                }
            }
            return null;
        }
    }

    public static void Keep(BakedFloor floor)
    {
        lock (s_lock)
        {
            if (s_floors.Count == Room)
            {
                s_floors.RemoveAt(0);
            }
            s_floors.Add(floor);
        }
    }
}
