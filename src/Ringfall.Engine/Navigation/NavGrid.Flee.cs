using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Ringfall.Engine.Navigation;

public sealed partial class NavGrid
{
    private List<int> _reached = [];
    private List<float> _scores = [];
    private List<int> _candidates = [];
    private SpreadMemory _spreads = new();

    // A spread over open floor: each cell it reached, in order, as an offset (x, z) from its start written as an index
    // offset on a grid _openSpreadWidth wide, and by that offset (plus _openSpreadMiddle) the offset of the cell's
    // parent; _openSpreadLimit is -1 until one is recorded.
    private int[] _openSpreadCell = [];
    private int[] _openSpreadParentAt = [];
    private int _openSpreadMiddle;
    private int _openSpreadCount;

    // The start of the last spread when it was laid down from the open-floor one: its parents are then read from
    // that record rather than written out to every cell (see ParentOf); -1 otherwise.
    private int _openLaidFrom = -1;
    private int _openSpreadWidth;
    private float _openSpreadLimit = -1f;

    /// <summary>
    /// A path that leads away from <paramref name="threat"/>. Every cell reachable from the start within
    /// <paramref name="searchLength"/> of walking scores its distance from the threat plus
    /// <paramref name="aimStrength"/> times how far it lies from the start along the line straight away from the
    /// threat: 0 only flees far, 1 also holds to the direct line (but a cornered agent still slips out sideways).
    /// One of the cells scoring within <paramref name="spread"/> of the best, and better than the start, is drawn
    /// at random and the path leads there. Lengths are world units. False when no cell beats the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool FindFleePath(Vector3 start, Vector3 threat, float searchLength, float aimStrength, float spread, GameRandom random, List<Vector3> path)
    {
        path.Clear();
        EnsureReady();
        if (!TryStartCell(start, out var from))
        {
            return false;
        }
        var away = new Vector2(start.X - threat.X, start.Z - threat.Z);
        if (away.LengthSquared() < 1e-8f)
        {
            // Standing on the threat: any direction is away.
            var angle = random.Range(0f, MathF.Tau);
            away = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        away = Vector2.Normalize(away);
        var aim = Math.Clamp(aimStrength, 0f, 1f);
        var limit = Math.Max(searchLength, 0f) / _cellSize;
        SpreadOrRepeat(from, limit);

        var origin = CellCenter(from);
        var startScore = FleeScore(origin, origin, threat, away, aim);
        var reached = CollectionsMarshal.AsSpan(_reached);
        CollectionsMarshal.SetCount(_scores, reached.Length);
        var scores = CollectionsMarshal.AsSpan(_scores);
        ScoreCells(reached, scores, origin, threat, away, aim);
        var best = Highest(scores);
        if (best <= startScore + 1e-4f)
        {
            _reached.Clear();
            _scores.Clear();
            return false;
        }
        var floor = Math.Max(best - Math.Max(spread, 0f), startScore + 1e-4f);
        _candidates.Clear();
        AtLeast(reached, scores, floor, _candidates);
        _scores.Clear();
        var pick = _candidates[random.Range(0, _candidates.Count)];
        _candidates.Clear();
        _reached.Clear();
        _cells.Clear();
        for (var c = pick; c >= 0; c = ParentOf(c))
        {
            _cells.Add(c);
        }
        _cells.Reverse();
        BuildPathAlongCells(start, CellCenter(pick), path);
        return true;
    }

    /// <summary>
    /// The highest score, as Math.Max over them one by one finds it: four lanes at a time where the processor allows,
    /// and one by one after all where the lanes could differ from it (a score that is not a number, or a highest of
    /// zero, whose sign the lanes do not keep as Math.Max does).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float Highest(ReadOnlySpan<float> scores)
    {
        var i = 0;
        var best = float.MinValue;
        if (Sse.IsSupported && scores.Length >= 8)
        {
            ref var first = ref MemoryMarshal.GetReference(scores);
            var highest = Vector128.Create(float.MinValue);
            var odd = Vector128<float>.Zero;
            for (; i + 4 <= scores.Length; i += 4)
            {
                var four = Vector128.LoadUnsafe(ref first, (nuint)i);
                highest = Sse.Max(highest, four);
                odd = Sse.Or(odd, Sse.CompareUnordered(four, four));
            }
            best = Math.Max(Math.Max(highest[0], highest[1]), Math.Max(highest[2], highest[3]));
            if (odd != Vector128<float>.Zero || best == 0f)
            {
                i = 0;
                best = float.MinValue;
            }
        }
        for (; i < scores.Length; i++)
        {
            best = Math.Max(best, scores[i]);
        }
        return best;
    }

    /// <summary>The cells scoring at least <paramref name="floor"/>, in order, into <paramref name="picked"/>; four scores tested at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AtLeast(ReadOnlySpan<int> cells, ReadOnlySpan<float> scores, float floor, List<int> picked)
    {
        var count = Math.Min(cells.Length, scores.Length);
        var i = 0;
        if (Sse.IsSupported)
        {
            ref var first = ref MemoryMarshal.GetReference(scores);
            var floors = Vector128.Create(floor);
            for (; i + 4 <= count; i += 4)
            {
                var mask = (uint)Sse.MoveMask(Sse.CompareGreaterThanOrEqual(Vector128.LoadUnsafe(ref first, (nuint)i), floors));
                for (; mask != 0; mask &= mask - 1)
                {
                    picked.Add(cells[i + BitOperations.TrailingZeroCount(mask)]);
                }
            }
        }
        for (; i < count; i++)
        {
            if (scores[i] >= floor)
            {
                picked.Add(cells[i]);
            }
        }
    }

    private void ReserveFlee(int cells)
    {
        _spreads.Reserve(cells);
        _reached.Capacity = Math.Max(_reached.Capacity, cells);
        _scores.Capacity = Math.Max(_scores.Capacity, cells);
        _candidates.Capacity = Math.Max(_candidates.Capacity, cells);
        if (_openSpreadCell.Length < cells)
        {
            _openSpreadCell = new int[cells];
        }
    }

    /// <summary>
    /// <see cref="FleeScore(Vector3, Vector3, Vector3, Vector2, float)"/> of every cell, four at a time where the
    /// processor has the dot product the vector type's own uses: the same products and sums in the same order, and
    /// as that instruction does, the dot product's two terms added to a positive zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ScoreCells(ReadOnlySpan<int> cells, Span<float> scores, Vector3 origin, Vector3 threat, Vector2 away, float aim)
    {
        var width = Width;
        var cellSize = _cellSize;
        float minX = _minX, minZ = _minZ, originX = origin.X, originZ = origin.Z, threatX = threat.X, threatZ = threat.Z;
        var count = Math.Min(cells.Length, scores.Length);
        var i = 0;
        if (Sse41.IsSupported)
        {
            var toThreatX = Vector128.Create(threatX);
            var toThreatZ = Vector128.Create(threatZ);
            var fromX = Vector128.Create(originX);
            var fromZ = Vector128.Create(originZ);
            var awayX = Vector128.Create(away.X);
            var awayZ = Vector128.Create(away.Y);
            var aims = Vector128.Create(aim);
            var widths = Vector128.Create(width);
            var floatWidths = Vector128.Create((float)width);
            var halves = Vector128.Create(0.5f);
            var sizes = Vector128.Create(cellSize);
            var lowX = Vector128.Create(minX);
            var lowZ = Vector128.Create(minZ);
            ref var firstCell = ref MemoryMarshal.GetReference(cells);
            for (; i + 4 <= count; i += 4)
            {
                // Four centres at once, as Centre works them out. The row is the cell's middle over the width, in
                // floats: a cell's middle lies at least half a cell from a row's end, and below 2^23 a float's
                // quotient is nearer than that, so it rounds down to the row exactly.
                var four = Vector128.LoadUnsafe(ref firstCell, (nuint)i);
                var row = Sse2.ConvertToVector128Int32WithTruncation((Sse2.ConvertToVector128Single(four) + halves) / floatWidths);
                var column = four - Sse41.MultiplyLow(row, widths);
                var cx = lowX + (Sse2.ConvertToVector128Single(column) + halves) * sizes;
                var cz = lowZ + (Sse2.ConvertToVector128Single(row) + halves) * sizes;
                var tx = cx - toThreatX;
                var tz = cz - toThreatZ;
                var length = Vector128.Sqrt((tx * tx + tz * tz) + Vector128<float>.Zero);
                var sx = cx - fromX;
                var sz = cz - fromZ;
                var dot = (sx * awayX + sz * awayZ) + Vector128<float>.Zero;
                (length + aims * dot).CopyTo(scores[i..]);
            }
        }
        for (; i < count; i++)
        {
            var cell = cells[i];
            Centre(cell, width, _widthReciprocal, minX, minZ, cellSize, out var x, out var z);
            scores[i] = FleeScore(x, z, originX, originZ, threatX, threatZ, away, aim);
        }
    }

    /// <summary>A cell's centre on the floor, as <see cref="CellCenter(int)"/> works it out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Centre(int cell, int width, ulong reciprocal, float minX, float minZ, float cellSize, out float x, out float z)
    {
        var row = FastDivision.Divide(cell, reciprocal);
        x = minX + (cell - row * width + 0.5f) * cellSize;
        z = minZ + (row + 0.5f) * cellSize;
    }

    /// <summary><see cref="FleeScore(Vector3, Vector3, Vector3, Vector2, float)"/> from coordinates on the floor, the same sums in the same order.</summary>
    private static float FleeScore(float cellX, float cellZ, float originX, float originZ, float threatX, float threatZ, Vector2 away, float aim)
    {
        var fromThreat = new Vector2(cellX - threatX, cellZ - threatZ);
        var fromStart = new Vector2(cellX - originX, cellZ - originZ);
        return fromThreat.Length() + aim * Vector2.Dot(fromStart, away);
    }

    private static float FleeScore(Vector3 cell, Vector3 origin, Vector3 threat, Vector2 away, float aim)
    {
        var fromThreat = new Vector2(cell.X - threat.X, cell.Z - threat.Z);
        var fromStart = new Vector2(cell.X - origin.X, cell.Z - origin.Z);
        return fromThreat.Length() + aim * Vector2.Dot(fromStart, away);
    }

    /// <summary>The spread from <paramref name="start"/> into <see cref="_reached"/> with parents, laid down again when it is remembered.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SpreadOrRepeat(int start, float limit)
    {
        _openLaidFrom = -1;
        var kept = _spreads.Find(start, limit, Width, _steps);
        if (kept >= 0)
        {
            _spreads.LayDown(kept, start, _reached, _parents, _offsets);
            return;
        }
        if (SpreadOrRepeatOpen(start, limit))
        {
            // Laid down from the open-floor spread: as quick again as from memory.
            return;
        }
        SpreadsSearched++;
        _spreads.Keep(start, limit, Width, CollectionsMarshal.AsSpan(_reached), _parents, _steps);
    }

    /// <summary>How many flee spreads were searched rather than laid down again.</summary>
    internal int SpreadsSearched { get; private set; }

    /// <summary>The cells a flee search from <paramref name="start"/> over <paramref name="limit"/> cells reaches, in order, each with its parent.</summary>
    internal void SpreadCells(int start, float limit, List<(int Cell, int Parent)> reached)
    {
        EnsureReady();
        SpreadOrRepeat(start, limit);
        reached.Clear();
        foreach (var cell in _reached)
        {
            reached.Add((cell, ParentOf(cell)));
        }
        _reached.Clear();
    }

    /// <summary>
    /// A spread only ever looks at cells within <paramref name="limit"/> steps of its start, and its priorities do
    /// not depend on where it is: from a start with nothing but open floor that far around, every spread goes the
    /// same way, shifted. The first one is recorded and the next ones are laid down from it, with the same cells in
    /// the same order and the same parents. True when the spread is one over open floor.
    /// </summary>
    private bool SpreadOrRepeatOpen(int start, float limit)
    {
        var reach = (int)MathF.Floor(limit);
        if (!AllOpenAround(start, reach))
        {
            Spread(start, limit);
            return false;
        }
        if (_openSpreadLimit != limit || _openSpreadWidth != Width)
        {
            Spread(start, limit);
            RecordOpenSpread(start, limit);
            return true;
        }
        CollectionsMarshal.SetCount(_reached, _openSpreadCount);
        var reached = CollectionsMarshal.AsSpan(_reached);
        var cells = _openSpreadCell.AsSpan(0, reached.Length);
        for (var i = 0; i < reached.Length; i++)
        {
            reached[i] = start + cells[i];
        }
        _openLaidFrom = start;
        return true;
    }

    /// <summary>The parent of a cell the last spread reached: -1 for its start.</summary>
    private int ParentOf(int cell) =>
        _openLaidFrom < 0 ? _parents[cell]
        : cell == _openLaidFrom ? -1
        : _openLaidFrom + _openSpreadParentAt[cell - _openLaidFrom + _openSpreadMiddle];

    /// <summary>Every cell within <paramref name="reach"/> cells of <paramref name="centre"/> (a square) lies on the grid and may be left in all eight directions.</summary>
    private bool AllOpenAround(int centre, int reach)
    {
        int cx = centre % Width, cz = centre / Width;
        if (cx - reach < 0 || cz - reach < 0 || cx + reach >= Width || cz + reach >= Depth)
        {
            return false;
        }
        var side = 2 * reach + 1;
        for (var z = cz - reach; z <= cz + reach; z++)
        {
            if (_steps.AsSpan(Index(cx - reach, z), side).ContainsAnyExcept(AllSteps))
            {
                return false;
            }
        }
        return true;
    }

    private void RecordOpenSpread(int start, float limit)
    {
        var count = _reached.Count;
        if (_openSpreadCell.Length < count)
        {
            // Room is made for every cell when the grid is baked; this is only a fallback.
            _openSpreadCell = new int[count];
        }
        // Every offset within the square, rows included, lies within this many of the start either way.
        var reach = (int)MathF.Floor(limit);
        _openSpreadMiddle = reach * Width + reach;
        if (_openSpreadParentAt.Length < 2 * _openSpreadMiddle + 1)
        {
            // Made once for each new length or grid width of open-floor spread.
            _openSpreadParentAt = new int[2 * _openSpreadMiddle + 1];
        }
        for (var i = 0; i < count; i++)
        {
            var cell = _reached[i];
            // The whole square lies on the grid, so on a grid of this width an index offset is one (x, z) offset.
            _openSpreadCell[i] = cell - start;
            _openSpreadParentAt[cell - start + _openSpreadMiddle] = cell == start ? 0 : _parents[cell] - start;
        }
        _openSpreadCount = count;
        _openSpreadLimit = limit;
        _openSpreadWidth = Width;
    }

    /// <summary>Cells reachable within <paramref name="limit"/> cells of walking, nearest first, with parents for the way back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Spread(int start, float limit)
    {
        var open = NextSearch();
        var done = open + 1;
        var width = Width;
        _reached.Clear();
        ref var marks = ref SearchMarks;
        ref var costs = ref SearchCosts;
        ref var parents = ref MemoryMarshal.GetArrayDataReference(_parents);
        ref var steps = ref MemoryMarshal.GetArrayDataReference(_steps);
        ref var offsets = ref MemoryMarshal.GetArrayDataReference(_offsets);
        var queue = _open;
        ref var queued = ref queue.FirstCell;
        ref var keys = ref queue.FirstKey;
        var room = queue.Room;
        var count = OpenStart(start, open, 0f);
        // Every cell is reached at most once: the list is filled in place, at its full length, and cut to what was reached.
        CollectionsMarshal.SetCount(_reached, _parents.Length);
        ref var reachedCells = ref MemoryMarshal.GetReference(CollectionsMarshal.AsSpan(_reached));
        var reachedCount = 0;
        while (count > 0)
        {
            var n = queued;
            var g = BitConverter.Int32BitsToSingle(keys);
            count = CellQueue.Pop(ref queued, ref keys, count);
            ref var mark = ref Unsafe.Add(ref marks, n);
            if (mark == done)
            {
                continue;
            }
            mark = done;
            Unsafe.Add(ref reachedCells, reachedCount++) = n;
            // The steps that open a neighbour, lowest direction first.
            var bits = Opening(ref marks, ref costs, n, width, g, open, done, limit, Unsafe.Add(ref steps, n));
            if (bits == 0)
            {
                continue;
            }
            var reached = Vector256.Create(g) + StepCosts;
            for (; bits != 0; bits &= bits - 1)
            {
                var d = BitOperations.TrailingZeroCount(bits);
                var m = n + Unsafe.Add(ref offsets, d);
                var cost = Lane(ref reached, d);
                Unsafe.Add(ref marks, m) = open;
                Unsafe.Add(ref costs, m) = cost;
                Unsafe.Add(ref parents, m) = n;
                if (count == room)
                {
                    queue.MakeRoom(count);
                    queued = ref queue.FirstCell;
                    keys = ref queue.FirstKey;
                    room = queue.Room;
                }
                CellQueue.Push(ref queued, ref keys, count++, m, BitConverter.SingleToInt32Bits(cost));
            }
        }
        queue.Hold(count);
        CollectionsMarshal.SetCount(_reached, reachedCount);
    }
}
