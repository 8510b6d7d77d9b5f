using Ringfall.Engine.Navigation;

namespace Ringfall.Engine.Tests.Navigation;

/// <summary>
/// The grid's searches as they were first written, on the framework's priority queue and plain arrays, read only
/// through the grid's walkable cells: what the grid's own searches must keep giving, cell for cell.
/// </summary>
internal static class ReferenceSearch
{
    private const float Diagonal = 1.41421356f;
    private static readonly int[] s_dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] s_dz = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>The A* cells from <paramref name="start"/> to the goal, or to the visited cell nearest it when it cannot be reached.</summary>
    public static List<int> AStar(NavGrid grid, int start, int goal)
    {
        int w = grid.Width, count = grid.Width * grid.Depth;
        var cost = new float[count];
        var parent = new int[count];
        var seen = new bool[count];
        var done = new bool[count];
        var open = new PriorityQueue<int, float>();
        int gx = goal % w, gz = goal / w;
        cost[start] = 0f;
        parent[start] = -1;
        seen[start] = true;
        open.Enqueue(start, Heuristic(start % w, start / w, gx, gz));
        var best = start;
        var bestH = float.MaxValue;
        var reached = -1;
        while (open.TryDequeue(out var n, out _))
        {
            if (done[n])
            {
                continue;
            }
            done[n] = true;
            if (n == goal)
            {
                reached = goal;
                break;
            }
            int nx = n % w, nz = n / w;
            var h = Heuristic(nx, nz, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = n;
            }
            for (var d = 0; d < 8; d++)
            {
                if (!CanStep(grid, nx, nz, d))
                {
                    continue;
                }
                var m = n + s_dz[d] * w + s_dx[d];
                if (done[m])
                {
                    continue;
                }
                var g = cost[n] + (d < 4 ? 1f : Diagonal);
                if (!seen[m] || g < cost[m])
                {
                    seen[m] = true;
                    cost[m] = g;
                    parent[m] = n;
                    open.Enqueue(m, g + Heuristic(nx + s_dx[d], nz + s_dz[d], gx, gz));
                }
            }
        }
        return Chain(parent, reached >= 0 ? reached : best);
    }

    /// <summary>Every cell within <paramref name="limit"/> cells of walking, in the order reached, with its parent (-1 for the start).</summary>
    public static List<(int Cell, int Parent)> Spread(NavGrid grid, int start, float limit)
    {
        int w = grid.Width, count = grid.Width * grid.Depth;
        var cost = new float[count];
        var parent = new int[count];
        var seen = new bool[count];
        var done = new bool[count];
        var open = new PriorityQueue<int, float>();
        var reached = new List<(int, int)>();
        cost[start] = 0f;
        parent[start] = -1;
        seen[start] = true;
        open.Enqueue(start, 0f);
        while (open.TryDequeue(out var n, out var g))
        {
            if (done[n])
            {
                continue;
            }
            done[n] = true;
            reached.Add((n, parent[n]));
            for (var d = 0; d < 8; d++)
            {
                if (!CanStep(grid, n % w, n / w, d))
                {
                    continue;
                }
                var m = n + s_dz[d] * w + s_dx[d];
                if (done[m])
                {
                    continue;
                }
                var c = g + (d < 4 ? 1f : Diagonal);
                if (c <= limit && (!seen[m] || c < cost[m]))
                {
                    seen[m] = true;
                    cost[m] = c;
                    parent[m] = n;
                    open.Enqueue(m, c);
                }
            }
        }
        return reached;
    }

    private static List<int> Chain(int[] parent, int last)
    {
        var cells = new List<int>();
        for (var c = last; c >= 0; c = parent[c])
        {
            cells.Add(c);
        }
        cells.Reverse();
        return cells;
    }

    private static bool CanStep(NavGrid grid, int x, int z, int d)
    {
        int mx = x + s_dx[d], mz = z + s_dz[d];
        if (mx < 0 || mz < 0 || mx >= grid.Width || mz >= grid.Depth || !grid.IsWalkableIndex(mz * grid.Width + mx))
        {
            return false;
        }
        return d < 4 || (grid.IsWalkableIndex(z * grid.Width + mx) && grid.IsWalkableIndex(mz * grid.Width + x));
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }
}
