using Jitter2.LinearMath;

namespace Ringfall.Engine.Physics;

/// <summary>
/// The trigger pass's broad phase: a uniform grid over the floor plane, rebuilt every step from every volume's
/// box by a counting sort. A trigger looks only at the cells its box covers; volumes spanning many cells (the
/// floor, the zone) sit in one list that every query includes. Rebuilding is linear in the number of volumes
/// and touches flat arrays, where a tree query walks a cache-unfriendly path per trigger.
/// </summary>
internal sealed class TriggerGrid
{
    private const float MinCellSize = 4f;
    private const int MaxSide = 512;
    private const int LargeCells = 64;

    private readonly List<int> _large = [];
    private JBoundingBox[] _boxes = [];
    private int[] _cellStart = [];
    private int[] _cellFill = [];
    private int[] _items = [];
    private int[] _ranges = [];
    private int[] _stamps = [];
    private uint[] _layerBits = [];
    private int[] _ids = [];
    private int _stamp;
    private uint _queryLayers;
    private int _queryId;
    private int _querySelf;
    private int _count;
    private float _cellSize = MinCellSize;
    private float _minX;
    private float _minZ;
    private int _width;
    private int _depth;

    public void Build(List<ColliderProxy> proxies)
    {
        _count = proxies.Count;
        if (_boxes.Length < _count)
        {
            var size = Math.Max(_count, _boxes.Length * 2);
            _boxes = new JBoundingBox[size];
            _ranges = new int[size * 4];
            _stamps = new int[size];
            _layerBits = new uint[size];
            _ids = new int[size];
        }
        _large.Clear();
        if (_count == 0)
        {
            return;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < _count; i++)
        {
            var p = proxies[i];
            ref var box = ref _boxes[i];
            box = p.Body is null ? p.TriggerBox : p.Shape.WorldBoundingBox;
            _layerBits[i] = LayerMatrix.BitOf(p.GameObject.Layer);
            // Triggers carry a negative id so one comparison tells "a younger trigger or any solid".
            _ids[i] = p.IsTrigger ? p.Id : -1;
            minX = Math.Min(minX, box.Min.X);
            minZ = Math.Min(minZ, box.Min.Z);
            maxX = Math.Max(maxX, box.Max.X);
            maxZ = Math.Max(maxZ, box.Max.Z);
        }
        _minX = minX;
        _minZ = minZ;
        _cellSize = Math.Max(MinCellSize, Math.Max(maxX - minX, maxZ - minZ) / MaxSide);
        _width = Math.Clamp((int)((maxX - minX) / _cellSize) + 1, 1, MaxSide + 1);
        _depth = Math.Clamp((int)((maxZ - minZ) / _cellSize) + 1, 1, MaxSide + 1);
        var cells = _width * _depth;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[cells + 1];
            _cellFill = new int[cells + 1];
        }
        Array.Clear(_cellStart, 0, cells + 1);
        var entries = 0;
        for (var i = 0; i < _count; i++)
        {
            Range(in _boxes[i], out var x0, out var z0, out var x1, out var z1);
            var r = i * 4;
            _ranges[r] = x0;
            _ranges[r + 1] = z0;
            _ranges[r + 2] = x1;
            _ranges[r + 3] = z1;
            if ((x1 - x0 + 1) * (z1 - z0 + 1) > LargeCells)
            {
                _large.Add(i);
                continue;
            }
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    _cellStart[z * _width + x + 1]++;
                    entries++;
                }
            }
        }
        for (var c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }
        Array.Copy(_cellStart, _cellFill, cells + 1);
        if (_items.Length < entries)
        {
            _items = new int[Math.Max(entries, _items.Length * 2)];
        }
        for (var i = 0; i < _count; i++)
        {
            var r = i * 4;
            int x0 = _ranges[r], z0 = _ranges[r + 1], x1 = _ranges[r + 2], z1 = _ranges[r + 3];
            if ((x1 - x0 + 1) * (z1 - z0 + 1) > LargeCells)
            {
                continue;
            }
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    _items[_cellFill[z * _width + x]++] = i;
                }
            }
        }
    }

    /// <summary>
    /// Indices of the volumes whose cells meet those of volume <paramref name="self"/>, each once, keeping those on
    /// a layer in <paramref name="layers"/> whose boxes touch its box and that are solids or triggers younger than it
    /// (an older trigger already found the pair).
    /// </summary>
    public void Query(int self, uint layers, List<int> results)
    {
        _queryLayers = layers;
        _queryId = _ids[self];
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
        _stamps[self] = _stamp;
        _querySelf = self;
        var r = self * 4;
        int x0 = _ranges[r], z0 = _ranges[r + 1], x1 = _ranges[r + 2], z1 = _ranges[r + 3];
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = z * _width + x;
                for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    Take(_items[k], results);
                }
            }
        }
        foreach (var i in _large)
        {
            Take(i, results);
        }
    }

    private void Take(int index, List<int> results)
    {
        if (_stamps[index] == _stamp)
        {
            return;
        }
        _stamps[index] = _stamp;
        if ((_layerBits[index] & _queryLayers) != 0 && (_ids[index] < 0 || _ids[index] > _queryId)
            && Touch(in _boxes[index], in _boxes[_querySelf]))
        {
            results.Add(index);
        }
    }

    private static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private void Range(in JBoundingBox box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)((box.Min.X - _minX) / _cellSize), 0, _width - 1);
        z0 = Math.Clamp((int)((box.Min.Z - _minZ) / _cellSize), 0, _depth - 1);
        x1 = Math.Clamp((int)((box.Max.X - _minX) / _cellSize), 0, _width - 1);
        z1 = Math.Clamp((int)((box.Max.Z - _minZ) / _cellSize), 0, _depth - 1);
    }
}
