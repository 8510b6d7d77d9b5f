using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Navigation;

/// <summary>
/// The last few paths a grid handed out, by their exact start and end. An agent held against a wall or a box asks
/// for the path from the very same point to the very same end step after step; on the same grid version the answer
/// cannot differ, so it is copied rather than worked out again. Points match bit for bit.
/// </summary>
internal sealed class PathMemory
{
    private const int Slots = 8;

    // Longer paths are worked out every time.
    private const int MaxPoints = 32;

    private readonly RecallSlots _slots = new(Slots);
    private readonly Vector3[] _starts = new Vector3[Slots];
    private readonly Vector3[] _ends = new Vector3[Slots];
    private readonly int[] _lengths = new int[Slots];
    private readonly Vector3[] _points = new Vector3[Slots * MaxPoints];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryRecall(int version, Vector3 start, Vector3 end, List<Vector3> path)
    {
        var used = _slots.UsedFor(version);
        for (var slot = 0; slot < used; slot++)
        {
            if (VectorBits.Same(_starts[slot], start) && VectorBits.Same(_ends[slot], end))
            {
                path.Clear();
                path.AddRange(_points.AsSpan(slot * MaxPoints, _lengths[slot]));
                return true;
            }
        }
        return false;
    }

    /// <summary>Keeps the path just worked out, in place of the oldest one kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Remember(int version, Vector3 start, Vector3 end, List<Vector3> path)
    {
        var slot = path.Count > MaxPoints ? -1 : _slots.Claim(version);
        if (slot < 0)
        {
            return;
        }
        _starts[slot] = start;
        _ends[slot] = end;
        _lengths[slot] = path.Count;
        for (var i = 0; i < path.Count; i++)
        {
            _points[slot * MaxPoints + i] = path[i];
        }
    }
}
