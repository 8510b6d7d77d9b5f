using System.Numerics;

namespace Ringfall.Engine.Navigation;

/// <summary>
/// The walkable cells found nearest to the last few points asked about off the walkable floor. Agents chasing a box
/// ask about the box's own point step after step; on the same grid version the answer cannot differ.
/// </summary>
internal sealed class NearestCellMemory
{
    private const int Slots = 8;

    private readonly RecallSlots _slots = new(Slots);
    private readonly Vector3[] _points = new Vector3[Slots];
    private readonly int[] _cells = new int[Slots];

    public bool TryRecall(int version, Vector3 point, out int cell)
    {
        var used = _slots.UsedFor(version);
        for (var slot = 0; slot < used; slot++)
        {
            if (VectorBits.Same(_points[slot], point))
            {
                cell = _cells[slot];
                return true;
            }
        }
        cell = -1;
        return false;
    }

    public void Remember(int version, Vector3 point, int cell)
    {
        var slot = _slots.Claim(version);
        if (slot < 0)
        {
            return;
        }
        _points[slot] = point;
        _cells[slot] = cell;
    }
}
