using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ringfall.Engine.Navigation;

/// <summary>
/// The last spreads of flee searches, by start cell, length and grid width: the cells reached, in order, each with
/// the step to it from its parent and its own steps as they were. A spread reads nothing but the steps of the cells
/// it reaches (every cell it opens is within its length, so it reaches every cell it opens) and, through the index
/// offsets of its steps, the grid's width; so wherever those cells still have those steps, spreading again would go
/// exactly the same way, and the spread is laid down again rather than searched. That holds on any grid of that
/// width: an agent struck again where it stands, a little later after a box broke far away, or in a later round on
/// the same arena (the memory goes on with the grid's working memory, see <see cref="GridWork"/>) once the boxes it
/// went round stand again.
/// </summary>
internal sealed class SpreadMemory
{
    // Bigger spreads are searched every time.
    private const int MaxCells = 2048;

    // Room for this many kept cells for each cell of the grid (a shipped arena flees from a few hundred cells a
    // round, each spread reaching up to about a thousand), up to MaxPool: on the widest shipped arena that is 8 MB,
    // room for the spreads of about ten rounds, which a run of rounds there meets again.
    private const int PoolPerCell = 128;
    private const int MaxPool = 1 << 21;
    private const int Spreads = 4096;

    // Spreads are found by their start's bucket: each bucket lists the spreads kept from its starts, newest first.
    private const int Buckets = 1024;

    // A kept cell in one int: its offset from the start (21 bits, signed: a grid has at most 2^20 cells), the
    // direction of the step from its parent (3 bits) and its steps (8 bits).
    private const int OffsetShift = 11;
    private const int DirectionShift = 8;

    // The direction of a step by (z + 1) * 3 + x + 1, as the grid numbers them; -1 for standing still.
    private static readonly int[] s_directions = [7, 3, 5, 1, -1, 0, 6, 2, 4];

    // The spreads kept, oldest first round a ring: start (-1 for one no longer to be laid down, and then in no
    // bucket), length, grid width, where in the pool their cells lie, and the next spread in the same bucket (-1 for
    // none). Made with the pool: a grid that never flees needs none of it.
    private int[] _starts = [];
    private int[] _next = [];
    private int[] _buckets = [];
    private float[] _limits = [];
    private int[] _widths = [];
    private int[] _at = [];
    private int[] _counts = [];
    private int _oldest;
    private int _kept;

    // The cells of every spread kept, one after another round a ring (a spread may run over its end).
    private int[] _pool = [];
    private int _head;
    private int _used;

    /// <summary>Makes room for spreads on a grid of <paramref name="cells"/> cells; room it has already is kept, and so is what it holds.</summary>
    public void Reserve(int cells)
    {
        var room = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Clamp((long)cells * PoolPerCell, MaxCells, MaxPool));
        if (room > _pool.Length)
        {
            // Made here, with the grid, so that keeping a spread mid-round never allocates.
            _pool = new int[room];
            if (_starts.Length == 0)
            {
                _starts = new int[Spreads];
                _next = new int[Spreads];
                _buckets = new int[Buckets];
                _limits = new float[Spreads];
                _widths = new int[Spreads];
                _at = new int[Spreads];
                _counts = new int[Spreads];
            }
            Forget();
        }
    }

    /// <summary>Forgets every spread kept.</summary>
    public void Forget()
    {
        _starts.AsSpan().Fill(-1);
        _buckets.AsSpan().Fill(-1);
        _oldest = _kept = _head = _used = 0;
    }

    /// <summary>
    /// A spread kept from <paramref name="start"/> over <paramref name="limit"/> on a grid of <paramref name="width"/>
    /// whose cells have <paramref name="steps"/>, or -1. One whose cells' steps have changed since is passed over but
    /// kept: a box that broke stands again in the next round.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Find(int start, float limit, int width, ReadOnlySpan<byte> steps)
    {
        if (_buckets.Length == 0)
        {
            return -1;
        }
        // A bucket lists each spread kept at most once, so its list is never longer than the spreads there are.
        for (int kept = _buckets[Bucket(start)], left = Spreads; kept >= 0 && left > 0; kept = _next[kept], left--)
        {
            if (_starts[kept] == start && _limits[kept].Equals(limit) && _widths[kept] == width && StillHolds(kept, start, steps))
            {
                return kept;
            }
        }
        return -1;
    }

    /// <summary>Every cell the spread <paramref name="kept"/> reached lies on the grid and has the steps it had.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool StillHolds(int kept, int start, ReadOnlySpan<byte> steps)
    {
        var pool = _pool;
        var mask = pool.Length - 1;
        ref var first = ref MemoryMarshal.GetArrayDataReference(pool);
        for (int i = 0, at = _at[kept], count = _counts[kept]; i < count; i++)
        {
            var packed = Unsafe.Add(ref first, (at + i) & mask);
            var cell = start + (packed >> OffsetShift);
            if ((uint)cell >= (uint)steps.Length || steps[cell] != (byte)packed)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The spread <paramref name="kept"/> as it went, from <paramref name="start"/>: its cells in order into
    /// <paramref name="reached"/> (sized to them) and each one's parent into <paramref name="parents"/>, by
    /// <paramref name="offsets"/>, the index offset of a step in each direction on the grid.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LayDown(int kept, int start, List<int> reached, int[] parents, ReadOnlySpan<int> offsets)
    {
        var count = _counts[kept];
        CollectionsMarshal.SetCount(reached, count);
        var cells = CollectionsMarshal.AsSpan(reached);
        var pool = _pool;
        var mask = pool.Length - 1;
        var at = _at[kept];
        for (var i = 0; i < cells.Length; i++)
        {
            var packed = pool[(at + i) & mask];
            var cell = start + (packed >> OffsetShift);
            cells[i] = cell;
            parents[cell] = cell == start ? -1 : cell - offsets[(packed >> DirectionShift) & 7];
        }
    }

    /// <summary>
    /// Keeps the spread from <paramref name="start"/> just searched: <paramref name="reached"/> in order, with each
    /// one's parent and steps. The oldest spreads kept make room for it; one too big is not kept.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Keep(int start, float limit, int width, ReadOnlySpan<int> reached, int[] parents, byte[] steps)
    {
        var count = reached.Length;
        if (count > MaxCells || count > _pool.Length)
        {
            return;
        }
        while (_kept == Spreads || _used + count > _pool.Length)
        {
            Unlist(_oldest);
            _used -= _counts[_oldest];
            _oldest = (_oldest + 1) % Spreads;
            _kept--;
        }
        var kept = (_oldest + _kept) % Spreads;
        _kept++;
        _starts[kept] = -1;
        _limits[kept] = limit;
        _widths[kept] = width;
        _at[kept] = _head;
        _counts[kept] = count;
        _head = (_head + count) & (_pool.Length - 1);
        _used += count;
        var pool = _pool;
        var mask = pool.Length - 1;
        var at = _at[kept];
        for (var i = 0; i < count; i++)
        {
            var cell = reached[i];
            var parent = parents[cell];
            var direction = cell == start ? 0 : Direction(cell - parent, width);
            if (direction < 0)
            {
                // No step leads from the parent: nothing a spread gives, and nothing to keep.
                return;
            }
            pool[(at + i) & mask] = ((cell - start) << OffsetShift) | (direction << DirectionShift) | steps[cell];
        }
        _starts[kept] = start;
        ref var bucket = ref _buckets[Bucket(start)];
        _next[kept] = bucket;
        bucket = kept;
    }

    private static int Bucket(int start) => start & (Buckets - 1);

    /// <summary>Takes the spread <paramref name="kept"/> out of its bucket, if it is in one.</summary>
    private void Unlist(int kept)
    {
        var start = _starts[kept];
        if (start < 0)
        {
            return;
        }
        _starts[kept] = -1;
        ref var link = ref _buckets[Bucket(start)];
        while (link != kept)
        {
            link = ref _next[link];
        }
        link = _next[kept];
    }

    /// <summary>
    /// A direction whose step has index offset <paramref name="offset"/> on a grid of <paramref name="width"/>, or -1.
    /// On rows of one or two cells a step along x and one along z may share an offset: either leads to the same parent.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Direction(int offset, int width)
    {
        // A step's offset is its row's times the width plus one at most either way: a row up past one, down past minus
        // one; worked out from the signs of offset - 1 and offset + 1, as the directions come in no order a guess could keep.
        var dz = ((offset + 1) >> 31) - ((1 - offset) >> 31);
        var dx = offset - dz * width;
        if ((uint)(dx + 1) > 2u)
        {
            return -1;
        }
        return s_directions[(dz + 1) * 3 + dx + 1];
    }
}
