using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Ringfall.Engine.Navigation;

public sealed partial class NavGrid
{
    private const float Diagonal = 1.41421356f;

    // A cell that may be left in all eight directions.
    private const byte AllSteps = 0xFF;

    private static readonly int[] s_dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] s_dz = [0, 0, 1, -1, 1, -1, 1, -1];

    // The working memory (see GridWork): made for the grid's first bake, or taken from a scene that has gone.
    private CellQueue _open = new();
    private SearchMemory _memory = new();
    private List<int> _cells = [];
    private readonly PathMemory _paths = new();
    private readonly NearestCellMemory _nearest = new();

    // What the searches keep about each cell: the search that last saw it (twice that search's number while open,
    // one more once done), its cost so far and the cell it was reached from. Marks and costs are kept a row and two
    // cells beyond the grid either way (see SearchPad), so the three rows around any cell load whole.
    private int[] _marks = [];
    private float[] _costs = [];
    private int[] _parents = [];

    // Blocked cells counted up to every corner (see CountBlocked), for lines sure to be clear.
    private int[] _blockedSums = [0];

    // Lines longer than this along an axis are always walked; up to the shorter length, ends nearer their cell's sides
    // are sure too (see SurelyClear).
    private const int SureLineCells = 256;
    private const int ShortLineCells = 64;

    // For each direction, the index offset of a step that way on a grid of this width.
    private readonly int[] _offsets = new int[8];

    // The grid's width as a reciprocal, for turning indices into rows quickly.
    private ulong _widthReciprocal;

    // Every cell's centre lies well inside that cell as the line tests find cells (see CentresInCells).
    private bool _centresInCells;

    private int _search;

    /// <summary>Straightening takes its shorter way to the cells' centres (see <see cref="CentresInCells"/>).</summary>
    internal bool CentresLieInTheirCells => _centresInCells;

    /// <summary>
    /// An A* path over walkable cells from <paramref name="start"/> to <paramref name="end"/>, straightened
    /// wherever the grid allows, into <paramref name="path"/> (cleared first): the waypoints after the start,
    /// ending at the destination. A destination off the walkable floor becomes the nearest walkable cell;
    /// one that cannot be reached becomes the reachable cell closest to it. False when there is no floor.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> path)
    {
        EnsureReady();
        return FindPathOnCells(start, end, path);
    }

    /// <summary>What <see cref="FindPath"/> gives, on the cells as they are: a change waiting to be worked in is left waiting.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool FindPathOnCells(Vector3 start, Vector3 end, List<Vector3> path)
    {
        if (_paths.TryRecall(Version, start, end, path))
        {
            return true;
        }
        if (!FindPath(start, end, path, straightWhereSure: true))
        {
            return false;
        }
        _paths.Remember(Version, start, end, path);
        return true;
    }

    /// <summary>What <see cref="FindPath"/> gives, always by searching the grid.</summary>
    internal bool FindPathBySearch(Vector3 start, Vector3 end, List<Vector3> path)
    {
        EnsureReady();
        return FindPath(start, end, path, straightWhereSure: false);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool FindPath(Vector3 start, Vector3 end, List<Vector3> path, bool straightWhereSure)
    {
        path.Clear();
        if (!TryStartCell(start, out var from))
        {
            return false;
        }
        var endWalkable = IsWalkableCell(end);
        var goal = endWalkable ? ClampedIndex(end) : NearestWalkableCell(end);
        if (goal < 0)
        {
            return false;
        }
        if (straightWhereSure && TryStraightPath(start, from, goal, endWalkable ? new Vector3(end.X, _height, end.Z) : CellCenter(goal), path))
        {
            return true;
        }
        var reached = Search(from, goal);
        var endPoint = reached == goal && endWalkable ? new Vector3(end.X, _height, end.Z) : CellCenter(reached);
        BuildPathAlongCells(start, endPoint, path);
        return true;
    }

    /// <summary>The cells of the search from <paramref name="from"/> to <paramref name="goal"/> into <see cref="_cells"/>, start first; gives the last.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Search(int from, int goal)
    {
        if (_memory.TryRecall(Version, from, goal, _cells))
        {
            return _cells[^1];
        }
        var reached = AStar(from, goal);
        ChainTo(reached);
        _memory.Remember(Version, from, goal, _cells);
        return reached;
    }

    /// <summary>The cells from the start of the last search to <paramref name="last"/>, following parents, into <see cref="_cells"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ChainTo(int last)
    {
        _cells.Clear();
        for (var c = last; c >= 0; c = _parents[c])
        {
            _cells.Add(c);
        }
        _cells.Reverse();
    }

    /// <summary>The cells of a search from <paramref name="from"/> to <paramref name="goal"/>, start first, as <see cref="FindPath"/> walks them.</summary>
    internal void SearchCells(int from, int goal, List<int> cells)
    {
        EnsureReady();
        Search(from, goal);
        cells.Clear();
        cells.AddRange(_cells);
        _cells.Clear();
    }

    /// <summary>
    /// The search's answer without the search, where it is sure to be one straight line: from a walkable start,
    /// with walkable floor over the whole rectangle of cells from the start's to the goal's, every shortest way
    /// between them stays inside it (leaving it costs more than half a cell more), so the goal is reached and
    /// straightening sees nothing in the way from the start to any of its cells: the path comes down to its last
    /// test, the line from the start to <paramref name="endPoint"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TryStraightPath(Vector3 start, int from, int goal, Vector3 endPoint, List<Vector3> path)
    {
        if (!IsWalkableCell(start))
        {
            return false;
        }
        int sz = FastDivision.Divide(from, _widthReciprocal), gz = FastDivision.Divide(goal, _widthReciprocal);
        int sx = from - sz * Width, gx = goal - gz * Width;
        if (BlockedIn(Math.Min(sx, gx), Math.Min(sz, gz), Math.Max(sx, gx), Math.Max(sz, gz)) != 0)
        {
            return false;
        }
        if (!LineWalkable(new Vector3(start.X, _height, start.Z), endPoint))
        {
            return false;
        }
        path.Add(endPoint);
        return true;
    }

    internal void AllocateSearch(int count)
    {
        for (var d = 0; d < 8; d++)
        {
            _offsets[d] = s_dz[d] * Width + s_dx[d];
        }
        _widthReciprocal = FastDivision.Reciprocal(Width);
        _centresInCells = CentresInCells();
        if (_parents.Length != count || _marks.Length != count + 2 * SearchPad)
        {
            if (_parents.Length == 0 && GridWork.Take(count) is { } left)
            {
                TakeWork(left);
                WorkFromShelf = true;
            }
            if (_parents.Length != count || _marks.Length != count + 2 * SearchPad)
            {
                _marks = new int[count + 2 * SearchPad];
                _costs = new float[count + 2 * SearchPad];
                _parents = new int[count];
                _search = 0;
            }
            // Room for every cell up front, so searches during play never grow their lists.
            _cells.Capacity = Math.Max(_cells.Capacity, count);
            _open.Reserve(count * 2);
            _memory.Reserve(count);
            ReserveFlee(count);
        }
    }

    /// <summary>The grid searches with working memory a grid of a scene that has gone left behind.</summary>
    internal bool WorkFromShelf { get; private set; }

    /// <summary>The scene has gone: the grid's working memory goes on the shelf, and a use after this bakes with new memory.</summary>
    internal void Release()
    {
        SettlePlans();
        if (_parents.Length == 0)
        {
            return;
        }
        GridWork.Shelve(new GridWork
        {
            Marks = _marks,
            Costs = _costs,
            Parents = _parents,
            Search = _search,
            Open = _open,
            Memory = _memory,
            Spreads = _spreads,
            Cells = _cells,
            Reached = _reached,
            Scores = _scores,
            Candidates = _candidates,
            OpenSpreadCell = _openSpreadCell,
            OpenSpreadParentAt = _openSpreadParentAt,
        });
        TakeWork(new GridWork());
        _openSpreadLimit = -1f;
        _openLaidFrom = -1;
        _needsBake = true;
    }

    private void TakeWork(GridWork work)
    {
        _marks = work.Marks;
        _costs = work.Costs;
        _parents = work.Parents;
        _search = work.Search;
        _open = work.Open;
        _memory = work.Memory;
        _spreads = work.Spreads;
        _cells = work.Cells;
        _reached = work.Reached;
        _scores = work.Scores;
        _candidates = work.Candidates;
        _openSpreadCell = work.OpenSpreadCell;
        _openSpreadParentAt = work.OpenSpreadParentAt;
    }

    /// <summary>The walkable cell a search starts from: the one under the point, else the nearest.</summary>
    internal bool TryStartCell(Vector3 start, out int cell)
    {
        cell = IsWalkableCell(start) ? ClampedIndex(start) : NearestWalkableCell(start);
        return cell >= 0;
    }

    /// <summary>A fresh search: its mark for open cells (one more marks them done), with the open list emptied.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int NextSearch()
    {
        if (++_search >= int.MaxValue / 2)
        {
            Array.Clear(_marks);
            _search = 1;
        }
        _open.Clear();
        return 2 * _search;
    }

    /// <summary>The goal, or when it cannot be reached the visited cell nearest to it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int AStar(int start, int goal)
    {
        var open = NextSearch();
        var done = open + 1;
        var width = Width;
        int gx = goal % width, gz = goal / width;
        ref var marks = ref SearchMarks;
        ref var costs = ref SearchCosts;
        ref var parents = ref MemoryMarshal.GetArrayDataReference(_parents);
        ref var steps = ref MemoryMarshal.GetArrayDataReference(_steps);
        ref var offsets = ref MemoryMarshal.GetArrayDataReference(_offsets);
        // The open list is worked from locals (see CellQueue.Push), and its count handed back before leaving.
        var queue = _open;
        ref var queued = ref queue.FirstCell;
        ref var keys = ref queue.FirstKey;
        var room = queue.Room;
        var count = OpenStart(start, open, Heuristic(start % width, start / width, gx, gz));
        var best = start;
        var bestH = float.MaxValue;
        while (count > 0)
        {
            var n = queued;
            count = CellQueue.Pop(ref queued, ref keys, count);
            ref var mark = ref Unsafe.Add(ref marks, n);
            if (mark == done)
            {
                continue;
            }
            mark = done;
            if (n == goal)
            {
                queue.Hold(count);
                return goal;
            }
            var nz = FastDivision.Divide(n, _widthReciprocal);
            var nx = n - nz * width;
            var h = Heuristic(nx, nz, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = n;
            }
            var cost = Unsafe.Add(ref costs, n);
            // The steps that open a neighbour, lowest direction first.
            var bits = Opening(ref marks, ref costs, n, width, cost, open, done, float.PositiveInfinity, Unsafe.Add(ref steps, n));
            if (bits == 0)
            {
                continue;
            }
            var reached = Vector256.Create(cost) + StepCosts;
            var priorities = NeighbourPriorities(reached, nx - gx, nz - gz);
            for (; bits != 0; bits &= bits - 1)
            {
                var d = BitOperations.TrailingZeroCount(bits);
                var m = n + Unsafe.Add(ref offsets, d);
                Unsafe.Add(ref marks, m) = open;
                Unsafe.Add(ref costs, m) = Lane(ref reached, d);
                Unsafe.Add(ref parents, m) = n;
                if (count == room)
                {
                    queue.MakeRoom(count);
                    queued = ref queue.FirstCell;
                    keys = ref queue.FirstKey;
                    room = queue.Room;
                }
                CellQueue.Push(ref queued, ref keys, count++, m, BitConverter.SingleToInt32Bits(Lane(ref priorities, d)));
            }
        }
        queue.Hold(count);
        return best;
    }

    // The cost of a step in each direction: the four along the axes, then the four diagonals.
    private static Vector256<float> StepCosts => Vector256.Create(1f, 1f, 1f, 1f, Diagonal, Diagonal, Diagonal, Diagonal);

    private static Vector256<int> StepsX => Vector256.Create(1, -1, 0, 0, 1, 1, -1, -1);

    private static Vector256<int> StepsZ => Vector256.Create(0, 0, 1, -1, 1, -1, 1, -1);

    /// <summary>
    /// For every direction d, a search's priority for the neighbour that way, reached at lane d of
    /// <paramref name="reached"/>, from a cell <paramref name="toGoalX"/>, <paramref name="toGoalZ"/> from the goal:
    /// the cost plus <see cref="Heuristic"/>, with the same sums in the same order, all eight at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector256<float> NeighbourPriorities(Vector256<float> reached, int toGoalX, int toGoalZ)
    {
        var dx = Vector256.Abs(Vector256.Create(toGoalX) + StepsX);
        var dz = Vector256.Abs(Vector256.Create(toGoalZ) + StepsZ);
        var h = Vector256.ConvertToSingle(dx + dz) + Vector256.Create(Diagonal - 2f) * Vector256.ConvertToSingle(Vector256.Min(dx, dz));
        return reached + h;
    }

    /// <summary>Lane <paramref name="d"/> (0 to 7, a direction) of the vector, read without a range check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lane(ref Vector256<float> lanes, int d) => Unsafe.Add(ref Unsafe.As<Vector256<float>, float>(ref lanes), d);

    // How far the marks and costs reach past the grid's cells either way: a row and two cells, as a load of four
    // from the cell before a corner neighbour reaches one past it.
    private int SearchPad => Width + 2;

    /// <summary>The mark of cell 0, with the pad before it.</summary>
    private ref int SearchMarks => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_marks), SearchPad);

    private ref float SearchCosts => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_costs), SearchPad);

    /// <summary>Cell <paramref name="cell"/>'s mark (see <see cref="_marks"/>).</summary>
    private ref int MarkOf(int cell) => ref Unsafe.Add(ref SearchMarks, cell);

    /// <summary>
    /// Of the allowed steps from <paramref name="n"/>, reached at <paramref name="cost"/>, those that open their
    /// neighbour, as bits by direction: it is not done, its cost that way is within <paramref name="limit"/>, and it
    /// is new to this search or reached more cheaply than before. A step's test reads nothing another step writes,
    /// so all eight are made at once, on the three rows of three cells around <paramref name="n"/>, four at a time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Opening(ref int marks, ref float costs, int n, int width, float cost, int open, int done, float limit, uint steps)
    {
        // Lanes 0..2 are x - 1, x and x + 1 (lane 3 lies past them); the middle row's lane 1 is the cell itself, done.
        var opens = Vector128.Create(open);
        var dones = Vector128.Create(done);
        var limits = Vector128.Create(limit);
        var g = Vector128.Create(cost);
        var corners = g + Vector128.Create(Diagonal, 1f, Diagonal, 0f);
        var sides = g + Vector128.Create(1f, 0f, 1f, 0f);
        var below = n - width - 1;
        var above = n + width - 1;
        var low = OpeningLanes(ref Unsafe.Add(ref marks, below), ref Unsafe.Add(ref costs, below), corners, opens, dones, limits);
        var middle = OpeningLanes(ref Unsafe.Add(ref marks, n - 1), ref Unsafe.Add(ref costs, n - 1), sides, opens, dones, limits);
        var high = OpeningLanes(ref Unsafe.Add(ref marks, above), ref Unsafe.Add(ref costs, above), corners, opens, dones, limits);
        ref var rows = ref MemoryMarshal.GetReference(RowSteps);
        return (uint)(Unsafe.Add(ref rows, (int)low) | Unsafe.Add(ref rows, 16 + (int)middle) | Unsafe.Add(ref rows, 32 + (int)high)) & steps;
    }

    /// <summary>Lane by lane, which of four cells in a row a step at <paramref name="costs"/> would open, as bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint OpeningLanes(ref int mark, ref float cost, Vector128<float> costs, Vector128<int> opens, Vector128<int> dones, Vector128<float> limits)
    {
        var marks = Vector128.LoadUnsafe(ref mark);
        var known = Vector128.LoadUnsafe(ref cost);
        var fresh = ~Vector128.Equals(marks, opens).AsSingle() | Vector128.LessThan(costs, known);
        var opening = Vector128.AndNot(fresh & Vector128.LessThanOrEqual(costs, limits), Vector128.Equals(marks, dones).AsSingle());
        return opening.ExtractMostSignificantBits();
    }

    // For each row's four lanes as bits, the directions they stand for: below (z - 1) lanes 0..2 are directions
    // 7, 3 and 5, the middle row's lanes 0 and 2 are 1 and 0, above (z + 1) lanes 0..2 are 6, 2 and 4.
    private static ReadOnlySpan<byte> RowSteps =>
    [
        0x00, 0x80, 0x08, 0x88, 0x20, 0xA0, 0x28, 0xA8, 0x00, 0x80, 0x08, 0x88, 0x20, 0xA0, 0x28, 0xA8,
        0x00, 0x02, 0x00, 0x02, 0x01, 0x03, 0x01, 0x03, 0x00, 0x02, 0x00, 0x02, 0x01, 0x03, 0x01, 0x03,
        0x00, 0x40, 0x04, 0x44, 0x10, 0x50, 0x14, 0x54, 0x00, 0x40, 0x04, 0x44, 0x10, 0x50, 0x14, 0x54,
    ];

    /// <summary>Whether a step from (x, z) in direction <paramref name="d"/> lands on a walkable cell; diagonals may not cut a blocked corner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CanStep(int x, int z, int d)
    {
        int mx = x + s_dx[d], mz = z + s_dz[d];
        if (mx < 0 || mz < 0 || mx >= Width || mz >= Depth || !_walkable[Index(mx, mz)])
        {
            return false;
        }
        return d < 4 || (_walkable[Index(mx, z)] && _walkable[Index(x, mz)]);
    }

    /// <summary>Works out the steps of the cells in x0..x1, z0..z1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateSteps(int x0, int z0, int x1, int z1)
    {
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var mask = 0;
                for (var d = 0; d < 8; d++)
                {
                    if (CanStep(x, z, d))
                    {
                        mask |= 1 << d;
                    }
                }
                _steps[Index(x, z)] = (byte)mask;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Heuristic(int x, int z, int gx, int gz)
    {
        // Distances on the grid, well short of the one value whose size Math.Abs would throw at: sizes by their sign's mask.
        int sx = (x - gx) >> 31, sz = (z - gz) >> 31;
        var dx = ((x - gx) ^ sx) - sx;
        var dz = ((z - gz) ^ sz) - sz;
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }

    /// <summary>The walkable cell whose centre is nearest to the point, searching outwards ring by ring; -1 when none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal int NearestWalkableCell(Vector3 point)
    {
        // Only a grid that is up to date is what its version says.
        var ready = IsBaked && !_needsBake && !_hasDirty;
        if (ready && _nearest.TryRecall(Version, point, out var known))
        {
            return known;
        }
        var cell = FindNearestWalkableCell(point);
        if (ready)
        {
            _nearest.Remember(Version, point, cell);
        }
        return cell;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FindNearestWalkableCell(Vector3 point)
    {
        if (Width == 0)
        {
            return -1;
        }
        TryCell(point, out var px, out var pz);
        int cx = Math.Clamp(px, 0, Width - 1), cz = Math.Clamp(pz, 0, Depth - 1);
        var best = -1;
        var bestDistance = float.MaxValue;
        var maxRing = Math.Max(Width, Depth);
        for (var r = 0; r <= maxRing; r++)
        {
            // Cells on ring r are at least (r - 1) cells away, so once that passes the best we are done.
            if (best >= 0 && (r - 1) * _cellSize > MathF.Sqrt(bestDistance))
            {
                break;
            }
            for (var z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= Depth)
                {
                    continue;
                }
                var edge = z == cz - r || z == cz + r;
                for (var x = cx - r; x <= cx + r; x += edge ? 1 : Math.Max(1, 2 * r))
                {
                    if (x < 0 || x >= Width || !_walkable[Index(x, z)])
                    {
                        continue;
                    }
                    var c = CellCenter(x, z);
                    var d = (c.X - point.X) * (c.X - point.X) + (c.Z - point.Z) * (c.Z - point.Z);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = Index(x, z);
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Keeps the corners of the cells in <see cref="_cells"/> that a straight walk cannot skip, and clears them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildPathAlongCells(Vector3 start, Vector3 endPoint, List<Vector3> path)
    {
        path.Clear();
        var anchor = new Vector3(start.X, _height, start.Z);
        if (!IsWalkableCell(anchor) && _cells.Count > 0)
        {
            // Starting off the walkable floor: first back onto it, by the shortest way.
            anchor = CellCenter(_cells[0]);
            path.Add(anchor);
        }
        // The anchor's cell, found again only when the anchor moves.
        var anchorOn = TryCell(anchor, out var ax, out var az);
        for (var i = 1; i < _cells.Count; i++)
        {
            var last = i == _cells.Count - 1;
            var next = last ? endPoint : CellCenter(_cells[i]);
            if (!(last || !_centresInCells ? LineWalkable(anchor, next) : anchorOn && LineToCentreWalkable(anchor, ax, az, _cells[i], next)))
            {
                anchor = CellCenter(_cells[i - 1]);
                anchorOn = TryCell(anchor, out ax, out az);
                path.Add(anchor);
            }
        }
        if (path.Count == 0 || Vector3.DistanceSquared(path[^1], endPoint) > 1e-10f)
        {
            path.Add(endPoint);
        }
        _cells.Clear();
    }

    /// <summary>Every cell the segment passes through is walkable (corners count on both sides).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool LineWalkable(Vector3 a, Vector3 b)
    {
        // The end's cell as TryCell finds it, keeping where in the cell the end lies.
        var atX = (b.X - _minX) / _cellSize;
        var atZ = (b.Z - _minZ) / _cellSize;
        int x1 = (int)MathF.Floor(atX), z1 = (int)MathF.Floor(atZ);
        if (!TryCell(a, out var x, out var z) || x1 < 0 || z1 < 0 || x1 >= Width || z1 >= Depth)
        {
            return false;
        }
        if (SurelyClear(atX - x1, atZ - z1, x, z, x1, z1))
        {
            return true;
        }
        return WalkLine(a, b, x, z, x1, z1);
    }

    /// <summary>
    /// <see cref="LineWalkable"/> from <paramref name="a"/>, on the grid in cell (<paramref name="x"/>,
    /// <paramref name="z"/>), to <paramref name="centre"/>, the centre of <paramref name="cell"/>: where every
    /// cell's centre is known to lie in that cell, well inside it (see <see cref="_centresInCells"/>), the end's cell
    /// and the test for lines sure to be clear come out as they would from the end's position.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool LineToCentreWalkable(Vector3 a, int x, int z, int cell, Vector3 centre)
    {
        var z1 = FastDivision.Divide(cell, _widthReciprocal);
        var x1 = cell - z1 * Width;
        return SurelyClear(0.5f, 0.5f, x, z, x1, z1) || WalkLine(a, centre, x, z, x1, z1);
    }

    /// <summary>
    /// Whether every column's and row's centre, worked out as <see cref="CellCenter(int, int)"/> does and found
    /// again as <see cref="LineWalkable"/> finds an end's cell, falls in its own cell at least a quarter of a cell
    /// from its sides. So it does on any floor near the origin; far from it, a float's steps may be too coarse.
    /// </summary>
    private bool CentresInCells()
    {
        for (var x = 0; x < Width; x++)
        {
            var at = (CellCenter(x, 0).X - _minX) / _cellSize - x;
            if (!(at >= 0.25f && at <= 0.75f))
            {
                return false;
            }
        }
        for (var z = 0; z < Depth; z++)
        {
            var at = (CellCenter(0, z).Z - _minZ) / _cellSize - z;
            if (!(at >= 0.25f && at <= 0.75f))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The line from a point in cell (x, z) to an end in cell (x1, z1), at <paramref name="fx"/>, <paramref name="fz"/>
    /// across it, is walkable without walking it: every cell of the rectangle between the two is, and the end lies
    /// well inside its cell. The walk steps x and z towards the end cell only, so it keeps to that rectangle unless it
    /// steps past the end cell, which would take an error in its sums of the end's distance from its cell's sides.
    /// Each step adds an error of about a ten-millionth to the sums, so over n cells they are good to about n
    /// ten-millionths, where that distance comes to its share of 1/n of the line: a twentieth of a cell on lines of up
    /// to <see cref="ShortLineCells"/> cells, a quarter (as from a cell's centre) up to <see cref="SureLineCells"/>,
    /// both at least a hundred times the error. Inside the rectangle every cell it looks at, corners included, is walkable.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool SurelyClear(float fx, float fz, int x, int z, int x1, int z1)
    {
        var cells = Math.Max(Math.Abs(x1 - x), Math.Abs(z1 - z));
        var margin = cells <= ShortLineCells ? 0.05f : 0.25f;
        if (!(fx >= margin && fx <= 1f - margin && fz >= margin && fz <= 1f - margin) || cells > SureLineCells)
        {
            return false;
        }
        return BlockedIn(Math.Min(x, x1), Math.Min(z, z1), Math.Max(x, x1), Math.Max(z, z1)) == 0;
    }

    /// <summary>How many cells of the rectangle x0..x1, z0..z1 (on the grid) are blocked, in four reads.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int BlockedIn(int x0, int z0, int x1, int z1)
    {
        var stride = Width + 1;
        ref var sums = ref MemoryMarshal.GetArrayDataReference(_blockedSums);
        int highX = x1 + 1, highZ = z1 + 1;
        return Unsafe.Add(ref sums, highZ * stride + highX) - Unsafe.Add(ref sums, z0 * stride + highX)
            - Unsafe.Add(ref sums, highZ * stride + x0) + Unsafe.Add(ref sums, z0 * stride + x0);
    }

    /// <summary>The counts of a bake on the shelf, which <see cref="CountBlocked"/> would work out again from the same cells.</summary>
    private void TakeBlockedSums(int[] known)
    {
        if (_blockedSums.Length != known.Length)
        {
            _blockedSums = new int[known.Length];
        }
        known.CopyTo(_blockedSums, 0);
    }

    /// <summary>For every cell corner (x, z), how many cells below and left of it are blocked: any rectangle's count in four reads.</summary>
    private void CountBlocked()
    {
        var stride = Width + 1;
        if (_blockedSums.Length != stride * (Depth + 1))
        {
            _blockedSums = new int[stride * (Depth + 1)];
        }
        else
        {
            // The first row and column are never written below: left from a bake of another width they could be anything.
            Array.Clear(_blockedSums, 0, stride);
            for (var z = 1; z <= Depth; z++)
            {
                _blockedSums[z * stride] = 0;
            }
        }
        for (var z = 0; z < Depth; z++)
        {
            var row = 0;
            for (var x = 0; x < Width; x++)
            {
                row += _walkable[Index(x, z)] ? 0 : 1;
                _blockedSums[(z + 1) * stride + x + 1] = _blockedSums[z * stride + x + 1] + row;
            }
        }
    }

    /// <summary>The cells from (x, z) to (x1, z1) along the segment, one by one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool WalkLine(Vector3 a, Vector3 b, int x, int z, int x1, int z1)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        var tDeltaX = stepX != 0 ? _cellSize / Math.Abs(dx) : float.MaxValue;
        var tDeltaZ = stepZ != 0 ? _cellSize / Math.Abs(dz) : float.MaxValue;
        var nextX = _minX + (x + (stepX > 0 ? 1 : 0)) * _cellSize;
        var nextZ = _minZ + (z + (stepZ > 0 ? 1 : 0)) * _cellSize;
        var tMaxX = stepX != 0 ? (nextX - a.X) / dx : float.MaxValue;
        var tMaxZ = stepZ != 0 ? (nextZ - a.Z) / dz : float.MaxValue;
        int width = Width, depth = Depth;
        ref var walkable = ref MemoryMarshal.GetArrayDataReference(_walkable);
        // The cell's index walks along with it: a step along x moves it by one, a step along z by a row.
        var index = Index(x, z);
        var row = stepZ * width;
        if (!Unsafe.Add(ref walkable, index))
        {
            return false;
        }
        var guard = width + depth + 4;
        while ((x != x1 || z != z1) && guard-- > 0)
        {
            if (Math.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells must be clear as well. Far from the origin a float is coarse
                // enough for the walk to meet a corner on the grid's edge; a side cell off the grid is no floor.
                int sideX = x + stepX, sideZ = z + stepZ;
                if ((uint)sideX >= (uint)width || (uint)sideZ >= (uint)depth
                    || !_walkable[Index(sideX, z)] || !_walkable[Index(x, sideZ)])
                {
                    return false;
                }
                x += stepX;
                z += stepZ;
                index += stepX + row;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                index += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                index += row;
                tMaxZ += tDeltaZ;
            }
            if ((uint)x >= (uint)width || (uint)z >= (uint)depth || !Unsafe.Add(ref walkable, index))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A search's first cell: reached at no cost, from nowhere, and the only one open, with <paramref name="priority"/>; gives the open list's count.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int OpenStart(int start, int open, float priority)
    {
        MarkOf(start) = open;
        Unsafe.Add(ref SearchCosts, start) = 0f;
        _parents[start] = -1;
        _open.Enqueue(start, priority);
        return _open.Count;
    }
}
