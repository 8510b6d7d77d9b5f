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
        ref var cells = ref MemoryMarshal.GetArrayDataReference(_cells);
        ref var keys = ref MemoryMarshal.GetArrayDataReference(_keys);
        var key = BitConverter.SingleToInt32Bits(priority);
        var index = _count++;
        // Up while the parent is strictly higher.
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
        var last = --_count;
        var lastKey = _keys[last];
        _keys[last] = Empty;
        if (last > 0)
        {
            MoveDown(_cells[last], lastKey);
        }
        return true;
    }

    /// <summary>Puts the node at the root and sinks it below every child with a lower priority, the lowest first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MoveDown(int cell, int key)
    {
        ref var cells = ref MemoryMarshal.GetArrayDataReference(_cells);
        ref var keys = ref MemoryMarshal.GetArrayDataReference(_keys);
        var count = _count;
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
