using System.Numerics;

namespace Ringfall.Engine.Navigation;

/// <summary>
/// The walkable cells found nearest to the last few points asked about off the walkable floor. Agents chasing a box
/// ask about the box's own point step after step; on the same grid version the answer cannot differ.
/// </summary>
internal sealed class NearestCellMemory
{
    private const int Slots = 8;

    private readonly Vector3[] _points = new Vector3[Slots];
    private readonly int[] _cells = new int[Slots];
    private int _used;
    private int _next;
    private int _version = -1;

    public bool TryRecall(int version, Vector3 point, out int cell)
    {
        if (version != _version)
        {
            _used = 0;
            _next = 0;
            _version = version;
        }
        for (var slot = 0; slot < _used; slot++)
        {
            if (PathMemory.Same(_points[slot], point))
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
        if (version != _version)
        {
            return;
        }
        var slot = _next;
        _next = (_next + 1) % Slots;
        _used = Math.Max(_used, slot + 1);
        _points[slot] = point;
        _cells[slot] = cell;
    }
}
