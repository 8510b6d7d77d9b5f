using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ringfall.Engine.Navigation;

/// <summary>
/// The open list of the grid's searches: cells by float priority, lowest first. It is the quaternary heap of the
/// framework's priority queue, step for step (the same moves up and down, the same ties broken the same way), so
/// searches visit cells in the very order they did with it, only without the general queue's comparer and
/// tuple overheads. A node's four children sit side by side, so the lowest of them is found in one go, without a
/// branch: the lowest value, and of the children holding it the first, as a scan would find it.
/// Priorities are costs and distances, never negative: the bits of such floats order as integers do, so they are
/// kept and compared as integers, and every place past the last entry holds the highest integer, so a node with
/// fewer than four children is looked at as one with four.
/// </summary>
internal sealed class CellQueue
{
    private const int Arity = 4;
    private const int Log2Arity = 2;

    // A place no entry holds: higher than the bits of any priority, infinity included.
    private const int Empty = int.MaxValue;

    private int[] _cells = [];
    private int[] _keys = [];
    private int _count;

    public CellQueue() => Grow(64);

    public int Count => _count;

    public void Clear()
    {
        _keys.AsSpan(0, _count).Fill(Empty);
        _count = 0;
    }

    /// <summary>Room for at least <paramref name="entries"/> without growing.</summary>
    public void Reserve(int entries)
    {
        if (_cells.Length < entries)
        {
            Grow(entries);
        }
    }

    private void Grow(int entries)
    {
        var keys = new int[entries + Arity - 1];
        keys.AsSpan().Fill(Empty);
        _keys.AsSpan(0, _count).CopyTo(keys);
        _keys = keys;
        Array.Resize(ref _cells, entries);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Enqueue(int cell, float priority)
    {
        Debug.Assert(priority >= 0f && !float.IsNegative(priority), "a priority below zero does not order by its bits");
        if (_count == _cells.Length)
        {
            Grow(_count * 2);
        }
        Push(ref FirstCell, ref FirstKey, _count++, cell, BitConverter.SingleToInt32Bits(priority));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryDequeue(out int cell, out float priority)
    {
        if (_count == 0)
        {
            cell = 0;
            priority = 0f;
            return false;
        }
        cell = _cells[0];
        priority = BitConverter.Int32BitsToSingle(_keys[0]);
        _count = Pop(ref FirstCell, ref FirstKey, _count);
        return true;
    }

    // A search may work the queue from locals of its own, so that its stores to its cells' marks and costs do not
    // make it read the queue's fields again at every step: it takes the first places and the room, works them with
    // Push and Pop, and hands the count back with Hold before it leaves or the queue grows.

    /// <summary>The place of the first entry's cell.</summary>
    internal ref int FirstCell => ref MemoryMarshal.GetArrayDataReference(_cells);

    /// <summary>The place of the first entry's key (a priority's bits).</summary>
    internal ref int FirstKey => ref MemoryMarshal.GetArrayDataReference(_keys);

    /// <summary>How many entries fit before the queue has to grow.</summary>
    internal int Room => _cells.Length;

    /// <summary>The count of a search that worked the queue from its own locals, handed back.</summary>
    internal void Hold(int count) => _count = count;

    /// <summary>For a search working the queue from locals, with <paramref name="count"/> entries and no room left: grows it. Its places move, so the search takes them again.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal void MakeRoom(int count)
    {
        _count = count;
        Grow(count * 2);
    }

    /// <summary>Adds the entry at place <paramref name="index"/> (the count before it) and moves it up while its parent is strictly higher.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Push(ref int cells, ref int keys, int index, int cell, int key)
    {
        while (index > 0)
        {
            var parent = (index - 1) >> Log2Arity;
            var parentKey = Unsafe.Add(ref keys, parent);
            if (key >= parentKey)
            {
                break;
            }
            Unsafe.Add(ref cells, index) = Unsafe.Add(ref cells, parent);
            Unsafe.Add(ref keys, index) = parentKey;
            index = parent;
        }
        Unsafe.Add(ref cells, index) = cell;
        Unsafe.Add(ref keys, index) = key;
    }

    /// <summary>Takes the first entry out of a queue of <paramref name="count"/> (at least one); gives the count left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Pop(ref int cells, ref int keys, int count)
    {
        var last = count - 1;
        ref var lastKey = ref Unsafe.Add(ref keys, last);
        var key = lastKey;
        lastKey = Empty;
        if (last > 0)
        {
            MoveDown(ref cells, ref keys, last, Unsafe.Add(ref cells, last), key);
        }
        return last;
    }

    /// <summary>Puts the node at the root of a queue of <paramref name="count"/> and sinks it below every child with a lower priority, the lowest first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MoveDown(ref int cells, ref int keys, int count, int cell, int key)
    {
        var index = 0;
        int first;
        while ((first = (index << Log2Arity) + 1) < count)
        {
            // All four children (past the last entry, empty places): the lower of each pair, the first on a tie,
            // then the lower pair's, the first pair's on a tie. Keys are never negative, so a difference's sign
            // tells which is lower, and the choices are made with masks rather than guessed at by branches.
            var a0 = Unsafe.Add(ref keys, first);
            var a1 = Unsafe.Add(ref keys, first + 1);
            var a2 = Unsafe.Add(ref keys, first + 2);
            var a3 = Unsafe.Add(ref keys, first + 3);
            var second = (a1 - a0) >> 31;
            var fourth = (a3 - a2) >> 31;
            var lowKey = a0 + ((a1 - a0) & second);
            var highKey = a2 + ((a3 - a2) & fourth);
            var upper = (highKey - lowKey) >> 31;
            var min = first - second + ((2 + second - fourth) & upper);
            var minKey = lowKey + ((highKey - lowKey) & upper);
            if (key <= minKey)
            {
                break;
            }
            Unsafe.Add(ref cells, index) = Unsafe.Add(ref cells, min);
            Unsafe.Add(ref keys, index) = minKey;
            index = min;
        }
        Unsafe.Add(ref cells, index) = cell;
        Unsafe.Add(ref keys, index) = key;
    }
}
