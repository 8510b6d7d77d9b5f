namespace Ringfall.Engine.Navigation;

/// <summary>
/// The last few spreads of a grid's flee searches, by start cell and length: the cells reached, in order, and each
/// one's parent. A spread depends on nothing else but the grid's steps, and an agent struck again where it stands
/// spreads from the same cell, so the spread is laid down again rather than searched. Forgotten as soon as the grid's
/// version moves on.
/// </summary>
internal sealed class SpreadMemory
{
    private const int Slots = 16;

    // Bigger spreads are searched every time.
    private const int MaxCells = 2048;

    private readonly RecallSlots _slots = new(Slots);
    private readonly int[] _starts = new int[Slots];
    private readonly float[] _limits = new float[Slots];
    private readonly int[] _counts = new int[Slots];
    private int[] _cells = [];
    private int[] _parents = [];
    private int _room;

    /// <summary>Makes room for spreads on a grid of <paramref name="cells"/> cells and forgets everything.</summary>
    public void Reserve(int cells)
    {
        _room = Math.Min(cells, MaxCells);
        if (_cells.Length < Slots * _room)
        {
            _cells = new int[Slots * _room];
            _parents = new int[Slots * _room];
        }
        _slots.Forget();
    }

    /// <summary>The slot holding the spread from <paramref name="start"/> over <paramref name="limit"/> on grid version <paramref name="version"/>, or -1.</summary>
    public int Find(int version, int start, float limit)
    {
        var used = _slots.UsedFor(version);
        for (var slot = 0; slot < used; slot++)
        {
            if (_starts[slot] == start && _limits[slot].Equals(limit))
            {
                return slot;
            }
        }
        return -1;
    }

    public ReadOnlySpan<int> Cells(int slot) => _cells.AsSpan(slot * _room, _counts[slot]);

    public ReadOnlySpan<int> Parents(int slot) => _parents.AsSpan(slot * _room, _counts[slot]);

    /// <summary>A slot for the spread about to be kept, in place of the oldest one kept; -1 when it does not fit.</summary>
    public int Claim(int version, int start, float limit, int count, out Span<int> cells, out Span<int> parents)
    {
        var slot = count > _room ? -1 : _slots.Claim(version);
        if (slot < 0)
        {
            cells = parents = default;
            return -1;
        }
        _starts[slot] = start;
        _limits[slot] = limit;
        _counts[slot] = count;
        cells = _cells.AsSpan(slot * _room, count);
        parents = _parents.AsSpan(slot * _room, count);
        return slot;
    }
}
