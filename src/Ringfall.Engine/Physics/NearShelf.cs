namespace Ringfall.Engine.Physics;

/// <summary>
/// Partner lists of triggers whose world has gone, emptied, for the triggers of the next world: every arena's build
/// takes in a hundred or so triggers, each with room for a crowd, and a run of rounds would otherwise make those
/// lists anew for every round. A list from the shelf holds nothing (every entry is cleared when it is put there), so
/// a trigger with one finds, keeps and tells its pairs exactly as with a new list. Shared by every world of the
/// process, on any thread.
/// </summary>
internal static class NearShelf
{
    // About two arenas' worth of triggers.
    private const int Room = 256;

    private static readonly Lock s_lock = new();
    private static readonly Stack<NearEntry[]> s_lists = new(Room);

    /// <summary>A cleared list of at least <paramref name="room"/> entries: one from the shelf, or a new one.</summary>
    public static NearEntry[] Take(int room)
    {
        lock (s_lock)
        {
            if (s_lists.TryPeek(out var list) && list.Length >= room)
            {
                return s_lists.Pop();
            }
        }
        return new NearEntry[room];
    }

    /// <summary>Puts a list no trigger uses any more on the shelf, cleared; dropped when the shelf is full.</summary>
    public static void Give(NearEntry[] list)
    {
        if (list.Length == 0)
        {
            return;
        }
        Array.Clear(list);
        lock (s_lock)
        {
            if (s_lists.Count < Room)
            {
                s_lists.Push(list);
            }
        }
    }
}
