namespace Ringfall.Engine.Navigation;

/// <summary>
/// The open list of the grid's searches: cells by float priority, lowest first. It is the quaternary heap of the
/// framework's priority queue, step for step (the same moves up and down, the same ties broken the same way), so
/// searches visit cells in the very order they did with it, only without the general queue's comparer and
/// tuple overheads.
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

    public void Enqueue(int cell, float priority)
    {
        if (_count == _cells.Length)
        {
            Array.Resize(ref _cells, _count * 2);
            Array.Resize(ref _priorities, _count * 2);
        }
        var index = _count++;
        // Up while the parent is strictly higher.
        while (index > 0)
        {
            var parent = (index - 1) >> Log2Arity;
            if (!(priority < _priorities[parent]))
            {
                break;
            }
            _cells[index] = _cells[parent];
            _priorities[index] = _priorities[parent];
            index = parent;
        }
        _cells[index] = cell;
        _priorities[index] = priority;
    }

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
    private void MoveDown(int cell, float priority)
    {
        var index = 0;
        int first;
        while ((first = (index << Log2Arity) + 1) < _count)
        {
            var min = first;
            var minPriority = _priorities[first];
            var end = Math.Min(first + Arity, _count);
            for (var i = first + 1; i < end; i++)
            {
                if (_priorities[i] < minPriority)
                {
                    minPriority = _priorities[i];
                    min = i;
                }
            }
            if (priority <= minPriority)
            {
                break;
            }
            _cells[index] = _cells[min];
            _priorities[index] = minPriority;
            index = min;
        }
        _cells[index] = cell;
        _priorities[index] = priority;
    }
}
