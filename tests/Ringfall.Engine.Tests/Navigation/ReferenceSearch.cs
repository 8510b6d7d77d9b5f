/*
 * Works out grid answers the plain way, so tests can hold the grid's own results against them. A
 * cell is the flat index z * Width + x, and costs are counted in cells, not world units. Path and
 * Flee choose a start cell, falling back to Nearest, then take a chain of cells from AStar or from
 * Spread's parents and hand it to Straighten, which drops the corners LineWalkable can see past.
 * Nothing is kept between calls, but Flee advances the random it is given, and both refill the
 * caller's list.
 */
using System.Numerics;
using Ringfall.Engine.Navigation;

namespace Ringfall.Engine.Tests.Navigation;

/// <summary>
/// The grid's searches as they were first written, on the framework's priority queue and plain arrays, read only
/// through the grid's walkable cells: what the grid's own searches must keep giving, cell for cell.
/// </summary>
internal static class ReferenceSearch
{
    private const float Diagonal = 1.41421356f;
    /// <summary>
    /// Straight steps come first (0 to 3) and diagonals last (4 to 7), which the d &lt; 4 tests
    /// rely on. The order also decides which of several equally cheap neighbours is queued first,
    /// so reordering the pairs can change the cells returned.
    /// </summary>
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
        // The framework's queue promises no first-in order among equal priorities, so ties hang on
        // the exact sequence of enqueues and dequeues; an extra or missing enqueue can change the
        // path.
        open.Enqueue(start, Heuristic(start % w, start / w, gx, gz));
        var best = start;
        var bestH = float.MaxValue;
        var reached = -1;
        while (open.TryDequeue(out var n, out _))
        {
            // A queued entry's priority is not lowered here; a cheaper way queues the cell a
            // second time, and the costlier leftover is dropped when it surfaces.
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
            // Strictly less, so among cells equally near the goal the one settled first stays the
            // fallback.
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
                // Sound only after CanStep has checked the bounds: from the last column, a step of
                // +1 would otherwise land in the first column of the next row.
                var m = n + s_dz[d] * w + s_dx[d];
                if (done[m])
                {
                    continue;
                }
                var g = cost[n] + (d < 4 ? 1f : Diagonal);
                // An equally cheap way does not replace the parent already found. The seen flag is
                // needed because an unvisited cell's cost is also 0.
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
            // The parent is final here, since settled cells are skipped below, and it is already
            // in the list because it was settled earlier.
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
                // The limit is inclusive: with 2, two straight steps (2.0) are kept, while a
                // straight and a diagonal (2.41) are not. The start is listed whatever the limit.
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

    /// <summary>The walkable cell whose centre is nearest to the point, ring by ring outwards; -1 when none.</summary>
    public static int Nearest(NavGrid grid, Vector3 point)
    {
        int w = grid.Width, depth = grid.Depth;
        grid.TryCell(point, out var px, out var pz);
        // Clamping starts the rings on the grid even for a point outside it; distances are still
        // measured from the point itself.
        int cx = Math.Clamp(px, 0, w - 1), cz = Math.Clamp(pz, 0, depth - 1);
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var r = 0; r <= Math.Max(w, depth); r++)
        {
            // Stops once a ring, less one cell of margin, lies farther off than the best found.
            // With cells of 0.5 and a best of 0.6, ring 2 is still searched (0.5) and ring 3 is
            // not (1.0).
            if (best >= 0 && (r - 1) * grid.CellSize > MathF.Sqrt(bestDistance))
            {
                break;
            }
            for (var z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= depth)
                {
                    continue;
                }
                var edge = z == cz - r || z == cz + r;
                // The top and bottom rows of the ring are walked whole, the others only at their
                // two ends: for cx = 5 and r = 2, columns 3 to 7, or just 3 and 7.
                for (var x = cx - r; x <= cx + r; x += edge ? 1 : Math.Max(1, 2 * r))
                {
                    if (x < 0 || x >= w || !grid.IsWalkableIndex(z * w + x))
                    {
                        continue;
                    }
                    var c = grid.CellCenter(x, z);
                    var d = (c.X - point.X) * (c.X - point.X) + (c.Z - point.Z) * (c.Z - point.Z);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = z * w + x;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>A flee path as first worked out: a spread from the start, every cell scored, one of the best drawn, the way there straightened.</summary>
    public static bool Flee(NavGrid grid, Vector3 start, Vector3 threat, float searchLength, float aimStrength, float spread, GameRandom random, List<Vector3> path)
    {
        path.Clear();
        var from = grid.IsWalkableCell(start) ? grid.ClampedIndex(start) : Nearest(grid, start);
        if (from < 0)
        {
            return false;
        }
        var away = new Vector2(start.X - threat.X, start.Z - threat.Z);
        // Standing on the threat gives no direction to normalise, so one is drawn. This draw comes
        // before the one that picks the cell, and callers comparing generators depend on that
        // order.
        if (away.LengthSquared() < 1e-8f)
        {
            var angle = random.Range(0f, MathF.Tau);
            away = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        away = Vector2.Normalize(away);
        var aim = Math.Clamp(aimStrength, 0f, 1f);
        var reached = Spread(grid, from, Math.Max(searchLength, 0f) / grid.CellSize);
        var origin = grid.CellCenter(from);
        var startScore = FleeScore(origin, origin, threat, away, aim);
        var scores = reached.Select(r => FleeScore(grid.CellCenter(r.Cell), origin, threat, away, aim)).ToList();
        var best = scores.Aggregate(float.MinValue, Math.Max);
        if (best <= startScore + 1e-4f)
        {
            return false;
        }
        // With a best of 12, a start score of 9 and a spread of 2, cells from 10 up qualify; a
        // spread of 5 stops just above 9, so no choice is worse than staying. The best cell itself
        // qualifies, so the list is not empty.
        var floor = Math.Max(best - Math.Max(spread, 0f), startScore + 1e-4f);
        var candidates = reached.Where((_, i) => scores[i] >= floor).Select(r => r.Cell).ToList();
        var pick = candidates[random.Range(0, candidates.Count)];
        var parents = reached.ToDictionary(r => r.Cell, r => r.Parent);
        var cells = new List<int>();
        for (var c = pick; c >= 0; c = parents[c])
        {
            cells.Add(c);
        }
        cells.Reverse();
        Straighten(grid, start, cells, grid.CellCenter(pick), path);
        return true;
    }

    /// <summary>A path as first worked out: A* from the start's cell to the end's (or the nearest walkable ones), straightened.</summary>
    public static void Path(NavGrid grid, Vector3 start, Vector3 end, List<Vector3> path)
    {
        path.Clear();
        var from = grid.IsWalkableCell(start) ? grid.ClampedIndex(start) : Nearest(grid, start);
        var endWalkable = grid.IsWalkableCell(end);
        var goal = endWalkable ? grid.ClampedIndex(end) : Nearest(grid, end);
        if (from < 0 || goal < 0)
        {
            return;
        }
        var cells = AStar(grid, from, goal);
        // The exact end is used only if it is walkable and was reached; otherwise the path stops
        // at the centre of the last cell.
        var endPoint = cells[^1] == goal && endWalkable ? new Vector3(end.X, grid.Height, end.Z) : grid.CellCenter(cells[^1]);
        Straighten(grid, start, cells, endPoint, path);
    }

    /// <summary>Keeps the corners of the cells that a straight walk cannot skip.</summary>
    private static void Straighten(NavGrid grid, Vector3 start, List<int> cells, Vector3 endPoint, List<Vector3> path)
    {
        var anchor = new Vector3(start.X, grid.Height, start.Z);
        // A start off the walkable floor makes the first cell's centre the first waypoint; a
        // walkable start is not added to the path.
        if (!grid.IsWalkableCell(anchor) && cells.Count > 0)
        {
            anchor = grid.CellCenter(cells[0]);
            path.Add(anchor);
        }
        for (var i = 1; i < cells.Count; i++)
        {
            var next = i == cells.Count - 1 ? endPoint : grid.CellCenter(cells[i]);
            // If the anchor sees cells 1 to 4 but not 5, cell 4 becomes a waypoint and the new
            // anchor, and testing resumes at cell 6.
            if (!LineWalkable(grid, anchor, next))
            {
                anchor = grid.CellCenter(cells[i - 1]);
                path.Add(anchor);
            }
        }
        // Avoids a doubled last point, as when a start off the floor has already added the centre
        // of the only cell.
        if (path.Count == 0 || Vector3.DistanceSquared(path[^1], endPoint) > 1e-10f)
        {
            path.Add(endPoint);
        }
    }

    /// <summary>Every cell the segment passes through is walkable, walking it cell by cell (corners count on both sides).</summary>
    public static bool LineWalkable(NavGrid grid, Vector3 a, Vector3 b)
    {
        if (!grid.TryCell(a, out var x, out var z) || !grid.TryCell(b, out var x1, out var z1))
        {
            return false;
        }
        var size = grid.CellSize;
        var corner = grid.Corner;
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        // The t values are fractions of the segment: with cells of 0.5 and dx = 2, each column
        // takes 0.25. An axis without movement gets the largest float, so the other axis is
        // stepped.
        var tDeltaX = stepX != 0 ? size / Math.Abs(dx) : float.MaxValue;
        var tDeltaZ = stepZ != 0 ? size / Math.Abs(dz) : float.MaxValue;
        var nextX = corner.X + (x + (stepX > 0 ? 1 : 0)) * size;
        var nextZ = corner.Y + (z + (stepZ > 0 ? 1 : 0)) * size;
        var tMaxX = stepX != 0 ? (nextX - a.X) / dx : float.MaxValue;
        var tMaxZ = stepZ != 0 ? (nextZ - a.Z) / dz : float.MaxValue;
        int w = grid.Width, depth = grid.Depth;
        if (!grid.IsWalkableIndex(z * w + x))
        {
            return false;
        }
        // Crossing the whole grid takes at most w + depth - 2 single steps; the cap ends a walk
        // that rounding has carried past its end cell.
        var guard = w + depth + 4;
        while ((x != x1 || z != z1) && guard-- > 0)
        {
            if (Math.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Passing through a corner needs both side cells walkable, matching CanStep's rule
                // for diagonals.
                if (!grid.IsWalkableIndex(z * w + x + stepX) || !grid.IsWalkableIndex((z + stepZ) * w + x))
                {
                    return false;
                }
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (x < 0 || z < 0 || x >= w || z >= depth || !grid.IsWalkableIndex(z * w + x))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Distance from the threat plus aim times the progress from the origin along away: threat at
    /// 0, origin at x = 2, cell at x = 5, away (1, 0) and aim 0.5 give 5 + 0.5 * 3 = 6.5. Tests
    /// compare the result bit by bit, so even the order of the arithmetic matters.
    /// </summary>
    public static float FleeScore(Vector3 cell, Vector3 origin, Vector3 threat, Vector2 away, float aim)
    {
        var fromThreat = new Vector2(cell.X - threat.X, cell.Z - threat.Z);
        var fromStart = new Vector2(cell.X - origin.X, cell.Z - origin.Z);
        return fromThreat.Length() + aim * Vector2.Dot(fromStart, away);
    }

    /// <summary>
    /// Follows parents back until the start's -1, then reverses, so the start comes first and last
    /// is included.
    /// </summary>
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
        // A diagonal may not cut a corner: both straight neighbours must be walkable. Their
        // indices are on the grid because mx and mz were checked above.
        return d < 4 || (grid.IsWalkableIndex(z * grid.Width + mx) && grid.IsWalkableIndex(mz * grid.Width + x));
    }

    /// <summary>
    /// The walking cost on open floor, with diagonals replacing pairs of straight steps: dx = 3 and
    /// dz = 1 give 4 - 0.586 = 3.414, one diagonal and two straight steps.
    /// </summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }
}
