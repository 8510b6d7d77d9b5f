using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Navigation;

/// <summary>
/// The cell chains of a grid's last few searches, by start and goal cell. A search's answer depends on nothing but
/// those two cells and the grid's steps, and an agent whose goal sits in a wall or on a box asks the same question
/// step after step, so the chain is handed back rather than searched again. Everything remembered is forgotten as
/// soon as the grid's version moves on.
/// </summary>
internal sealed class SearchMemory
{
    private const int Slots = 8;

    // Longer chains than this are searched every time: room for them all would cost more than they save.
    private const int MaxChain = 2048;

    private readonly RecallSlots _slots = new(Slots);
    private readonly long[] _keys = new long[Slots];
    private readonly int[] _lengths = new int[Slots];
    private int[] _cells = [];
    private int _room;

    /// <summary>Makes room for chains on a grid of <paramref name="cells"/> cells and forgets everything.</summary>
    public void Reserve(int cells)
    {
        _room = Math.Min(cells, MaxChain);
        if (_cells.Length < Slots * _room)
        {
            _cells = new int[Slots * _room];
        }
        _slots.Reset();
    }

    /// <summary>The chain of the search from <paramref name="from"/> to <paramref name="goal"/> on grid version <paramref name="version"/>, into <paramref name="chain"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryRecall(int version, int from, int goal, List<int> chain)
    {
        var used = _slots.UsedFor(version);
        var key = Key(from, goal);
        for (var slot = 0; slot < used; slot++)
        {
            if (_keys[slot] == key)
            {
                chain.Clear();
                chain.AddRange(_cells.AsSpan(slot * _room, _lengths[slot]));
                return true;
            }
        }
        return false;
    }

    /// <summary>Keeps the chain just searched, in place of the oldest one kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Remember(int version, int from, int goal, List<int> chain)
    {
        var slot = chain.Count > _room ? -1 : _slots.Claim(version);
        if (slot < 0)
        {
            return;
        }
        _keys[slot] = Key(from, goal);
        _lengths[slot] = chain.Count;
        for (var i = 0; i < chain.Count; i++)
        {
            _cells[slot * _room + i] = chain[i];
        }
    }

    private static long Key(int from, int goal) => ((long)from << 32) | (uint)goal;
}
