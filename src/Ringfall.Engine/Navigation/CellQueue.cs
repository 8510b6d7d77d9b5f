using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Ringfall.Engine.Navigation;

/// <summary>
/// The open list of the grid's searches: cells by float priority, lowest first. It is the quaternary heap of the
/// framework's priority queue, step for step (the same moves up and down, the same ties broken the same way), so
/// searches visit cells in the very order they did with it, only without the general queue's comparer and
/// tuple overheads. A node's four children sit side by side, so where the processor allows the lowest of them is
/// found in one go: the lowest value, and of the children holding it the first, as a scan would find it.
/// </summary>
internal sealed class CellQueue
{
    private const int Arity = 4;
    private const int Log2Arity = 2;

    private int[] _cells = new int[64];
    private float[] _priorities = new float[64];
    private int _count;

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>Room for at least <paramref name="entries"/> without growing.</summary>
    public void Reserve(int entries)
    {
        if (_cells.Length < entries)
        {
            Array.Resize(ref _cells, entries);
            Array.Resize(ref _priorities, entries);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Enqueue(int cell, float priority)
    {
        if (_count == _cells.Length)
        {
            Array.Resize(ref _cells, _count * 2);
            Array.Resize(ref _priorities, _count * 2);
        }
        ref var cells = ref MemoryMarshal.GetArrayDataReference(_cells);
        ref var priorities = ref MemoryMarshal.GetArrayDataReference(_priorities);
        var index = _count++;
        // Up while the parent is strictly higher.
        while (index > 0)
        {
            var parent = (index - 1) >> Log2Arity;
            var parentPriority = Unsafe.Add(ref priorities, parent);
            if (!(priority < parentPriority))
            {
                break;
            }
            Unsafe.Add(ref cells, index) = Unsafe.Add(ref cells, parent);
            Unsafe.Add(ref priorities, index) = parentPriority;
            index = parent;
        }
        Unsafe.Add(ref cells, index) = cell;
        Unsafe.Add(ref priorities, index) = priority;
    }

    /// <summary><see cref="Enqueue"/> as a call of its own, for a loop that needs its registers more than the call costs.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void EnqueueApart(int cell, float priority) => Enqueue(cell, priority);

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
        priority = _priorities[0];
        var last = --_count;
        if (last > 0)
        {
            MoveDown(_cells[last], _priorities[last]);
        }
        return true;
    }

    /// <summary>Puts the node at the root and sinks it below every child with a lower priority, the lowest first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MoveDown(int cell, float priority)
    {
        ref var cells = ref MemoryMarshal.GetArrayDataReference(_cells);
        ref var priorities = ref MemoryMarshal.GetArrayDataReference(_priorities);
        var count = _count;
        var index = 0;
        int first;
        while ((first = (index << Log2Arity) + 1) < count)
        {
            int min;
            float minPriority;
            if (Sse.IsSupported && first + Arity <= count)
            {
                // All four children: the lowest of them in every lane, then the first lane that holds it.
                var children = Vector128.LoadUnsafe(ref priorities, (nuint)first);
                var pairs = Sse.Min(children, Sse.Shuffle(children, children, 0b10_11_00_01));
                var lowest = Sse.Min(pairs, Sse.Shuffle(pairs, pairs, 0b01_00_11_10));
                min = first + BitOperations.TrailingZeroCount(Sse.MoveMask(Sse.CompareEqual(children, lowest)));
                // The lowest value itself, rather than read back from where it was found.
                minPriority = lowest.ToScalar();
            }
            else
            {
                min = first;
                minPriority = Unsafe.Add(ref priorities, first);
                var end = Math.Min(first + Arity, count);
                for (var i = first + 1; i < end; i++)
                {
                    var p = Unsafe.Add(ref priorities, i);
                    if (p < minPriority)
                    {
                        minPriority = p;
                        min = i;
                    }
                }
            }
            if (priority <= minPriority)
            {
                break;
            }
            Unsafe.Add(ref cells, index) = Unsafe.Add(ref cells, min);
            Unsafe.Add(ref priorities, index) = minPriority;
            index = min;
        }
        Unsafe.Add(ref cells, index) = cell;
        Unsafe.Add(ref priorities, index) = priority;
    }
}
