namespace Ringfall.Engine.Navigation;

/// <summary>
/// The last spreads of a grid's flee searches, by start cell and length: the cells reached, in order, and each one's
/// parent. A spread reads nothing but the steps of the cells it reaches (every cell it opens is within its length, so
/// it reaches every cell it opens), so as long as none of those cells' steps change, spreading again would go exactly
/// the same way: an agent struck again where it stands, or a little later somewhere a box broke far away, has its
/// spread laid down again rather than searched. A change of steps forgets only the spreads that reached a changed
/// cell; a new bake forgets them all.
/// </summary>
internal sealed class SpreadMemory
{
    private const int Slots = 64;

    // Bigger spreads are searched every time.
    private const int MaxCells = 2048;

    private readonly int[] _starts = new int[Slots];
    private readonly float[] _limits = new float[Slots];
    private readonly int[] _counts = new int[Slots];

    // The lowest and highest cell each spread reached: a change outside the rows between is none of its business.
    private readonly int[] _lowest = new int[Slots];
    private readonly int[] _highest = new int[Slots];

    // When each slot was last claimed; 0 for an empty slot.
    private readonly long[] _claimed = new long[Slots];
    private long _clock;
    // Each slot's cells and parents, made for a grid of this size.
    private readonly int[][] _cells = new int[Slots][];
    private readonly int[][] _parents = new int[Slots][];
    private int _room;

    /// <summary>Makes room for spreads on a grid of <paramref name="cells"/> cells and forgets everything.</summary>
    public void Reserve(int cells)
    {
        var room = Math.Min(cells, MaxCells);
        if (room != _room)
        {
            // Made here, with the grid, so that keeping a spread mid-round never allocates.
            _room = room;
            for (var slot = 0; slot < Slots; slot++)
            {
                _cells[slot] = new int[room];
                _parents[slot] = new int[room];
            }
        }
        Forget();
    }

    /// <summary>Forgets every spread kept (the grid was baked again).</summary>
    public void Forget() => Array.Clear(_claimed);

    /// <summary>The slot holding the spread from <paramref name="start"/> over <paramref name="limit"/>, or -1.</summary>
    public int Find(int start, float limit)
    {
        for (var slot = 0; slot < Slots; slot++)
        {
            if (_claimed[slot] != 0 && _starts[slot] == start && _limits[slot].Equals(limit))
            {
                return slot;
            }
        }
        return -1;
    }

    public ReadOnlySpan<int> Cells(int slot) => _cells[slot].AsSpan(0, _counts[slot]);

    public ReadOnlySpan<int> Parents(int slot) => _parents[slot].AsSpan(0, _counts[slot]);

    /// <summary>A slot for the spread about to be kept, an empty one or else the one claimed longest ago; -1 when it does not fit.</summary>
    public int Claim(int start, float limit, int count, out Span<int> cells, out Span<int> parents)
    {
        if (count > _room)
        {
            cells = parents = default;
            return -1;
        }
        var slot = 0;
        for (var s = 1; s < Slots && _claimed[slot] != 0; s++)
        {
            if (_claimed[s] < _claimed[slot])
            {
                slot = s;
            }
        }
        _claimed[slot] = ++_clock;
        _starts[slot] = start;
        _limits[slot] = limit;
        _counts[slot] = count;
        cells = _cells[slot].AsSpan(0, count);
        parents = _parents[slot].AsSpan(0, count);
        return slot;
    }

    /// <summary>Notes the lowest and highest cell the spread in <paramref name="slot"/> reached.</summary>
    public void Bound(int slot, int lowest, int highest)
    {
        _lowest[slot] = lowest;
        _highest[slot] = highest;
    }

    /// <summary>
    /// The steps of some cells within x0..x1, z0..z1 changed, on a grid whose width has the given reciprocal (see
    /// <see cref="FastDivision"/>): every spread that reached one of the cells in that rectangle is forgotten.
    /// </summary>
    public void StepsChanged(int x0, int z0, int x1, int z1, int width, ulong reciprocal)
    {
        int first = z0 * width + x0, last = z1 * width + x1;
        for (var slot = 0; slot < Slots; slot++)
        {
            if (_claimed[slot] == 0 || _lowest[slot] > last || _highest[slot] < first)
            {
                continue;
            }
            foreach (var cell in Cells(slot))
            {
                var z = FastDivision.Divide(cell, reciprocal);
                var x = cell - z * width;
                if (x >= x0 && x <= x1 && z >= z0 && z <= z1)
                {
                    _claimed[slot] = 0;
                    break;
                }
            }
        }
    }
}
