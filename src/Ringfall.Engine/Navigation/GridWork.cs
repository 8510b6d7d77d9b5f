namespace Ringfall.Engine.Navigation;

/// <summary>
/// The working memory of a grid's searches, sized to its cells: the per-cell search marks, the open list, the
/// remembered chains and spreads and the lists a flee search fills. A scene that goes puts its grid's memory on a
/// process-wide shelf and the next grid baked takes it, so a run of rounds does not make a megabyte or so of it for
/// every round. Nothing in it is read before it is written or forgotten (search marks only ever match the search
/// that wrote them, the chains remembered are forgotten when a grid reserves them, and a spread kept is laid down only
/// where the cells it reached have the steps they had), so a grid with memory from the shelf searches exactly as one
/// with new memory, only finding more of its flee spreads kept. Shared by every scene of the process, on any thread.
/// </summary>
internal sealed class GridWork
{
    private const int Room = 3;

    private static readonly Lock s_lock = new();
    private static readonly List<GridWork> s_shelf = new(Room);

    // Per-cell search marks and costs (padded round the grid) and the cell each was reached from.
    public int[] Marks = [];
    public float[] Costs = [];
    public int[] Parents = [];

    // The last search mark handed out on Marks, so a search on them is told apart from every earlier one.
    public int Search;
    public CellQueue Open = new();
    public SearchMemory Memory = new();
    public SpreadMemory Spreads = new();
    public List<int> Cells = [];
    public List<int> Reached = [];
    public List<float> Scores = [];
    public List<int> Candidates = [];
    public int[] OpenSpreadCell = [];
    public int[] OpenSpreadParentAt = [];

    /// <summary>Memory left by a scene that has gone: the latest whose marks fit a grid of <paramref name="cells"/> cells, else the latest; null when the shelf is empty.</summary>
    public static GridWork? Take(int cells)
    {
        lock (s_lock)
        {
            if (s_shelf.Count == 0)
            {
                return null;
            }
            var at = s_shelf.Count - 1;
            for (var i = s_shelf.Count - 1; i >= 0; i--)
            {
                if (s_shelf[i].Parents.Length == cells)
                {
                    at = i;
                    break;
                }
            }
            var work = s_shelf[at];
            s_shelf.RemoveAt(at);
            return work;
        }
    }

    /// <summary>Puts memory no grid uses any more on the shelf, in place of the oldest when it is full.</summary>
    public static void Shelve(GridWork work)
    {
        work.Cells.Clear();
        work.Reached.Clear();
        work.Scores.Clear();
        work.Candidates.Clear();
        work.Open.Clear();
        lock (s_lock)
        {
            if (s_shelf.Count == Room)
            {
                s_shelf.RemoveAt(0);
            }
            s_shelf.Add(work);
        }
    }
}
