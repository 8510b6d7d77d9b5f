using Jitter2.LinearMath;

namespace Ringfall.Engine.Physics;

/// <summary>
/// A broad phase for the trigger pass: a uniform grid over the floor plane filled by a counting sort from the
/// members' boxes. A query looks only at the cells its box covers; members spanning many cells (the floor, the
/// zone) sit in one list that every query includes. Building is linear in the members and queries touch flat
/// arrays, where a tree query walks a cache-unfriendly path per trigger.
/// </summary>
internal sealed class TriggerGrid
{
    private const float MinCellSize = 4f;
    private const int MaxSide = 512;
    private const int LargeCells = 64;

    private readonly List<int> _large = [];
    private ColliderProxy[] _members = [];
    private Entry[] _entries = [];
    private int[] _ranges = [];
    private int[] _cellStart = [];
    private int[] _cellFill = [];
    private int[] _items = [];
    private int _count;
    private int _stamp;
    private float _cellSize = MinCellSize;
    private float _minX;
    private float _minZ;
    private int _width;
    private int _depth;

    public int Count => _count;

    /// <summary>
    /// Fills the grid. With <paramref name="filterLayers"/> the members' current layers are kept for queries to
    /// filter on; without, every member passes the layer test (for members built once and kept, whose layer may
    /// change later).
    /// </summary>
    public void Build(List<ColliderProxy> members, bool filterLayers)
    {
        _count = members.Count;
        if (_members.Length < _count)
        {
            var size = Math.Max(_count, _members.Length * 2);
            _members = new ColliderProxy[size];
            _entries = new Entry[size];
            _ranges = new int[size * 4];
        }
        _large.Clear();
        if (_count == 0)
        {
            return;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < _count; i++)
        {
            var p = members[i];
            _members[i] = p;
            ref var entry = ref _entries[i];
            entry.Box = p.Body is null ? p.TriggerBox : p.Shape.WorldBoundingBox;
            entry.Layers = filterLayers ? LayerMatrix.BitOf(p.GameObject.Layer) : uint.MaxValue;
            // Triggers carry their id, solids -1, so one comparison keeps "a younger trigger or any solid".
            entry.Id = p.IsTrigger ? p.Id : -1;
            entry.Stamp = 0;
            ref var box = ref entry.Box;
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
        Fill();
    }

    private void Fill()
    {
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
            Range(in _entries[i].Box, out var x0, out var z0, out var x1, out var z1);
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
    /// Members whose boxes touch <paramref name="box"/>, each once, on a layer in <paramref name="layers"/>, that
    /// are solids or triggers younger than <paramref name="selfId"/> (an older trigger already found the pair,
    /// and the querying trigger itself is left out).
    /// </summary>
    public void Query(in JBoundingBox box, int selfId, uint layers, List<ColliderProxy> results)
    {
        if (_count == 0)
        {
            return;
        }
        if (++_stamp == int.MaxValue)
        {
            for (var i = 0; i < _count; i++)
            {
                _entries[i].Stamp = 0;
            }
            _stamp = 1;
        }
        Range(in box, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = z * _width + x;
                for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    Take(_items[k], in box, selfId, layers, results);
                }
            }
        }
        foreach (var i in _large)
        {
            Take(i, in box, selfId, layers, results);
        }
    }

    private void Take(int index, in JBoundingBox box, int selfId, uint layers, List<ColliderProxy> results)
    {
        ref var entry = ref _entries[index];
        if (entry.Stamp == _stamp)
        {
            return;
        }
        entry.Stamp = _stamp;
        if ((entry.Layers & layers) != 0 && (entry.Id < 0 || entry.Id > selfId) && Touch(in entry.Box, in box))
        {
            results.Add(_members[index]);
        }
    }

    /// <summary>What a query needs of a member, in one place so a look costs one cache line.</summary>
    private struct Entry
    {
        public JBoundingBox Box;
        public uint Layers;
        public int Id;
        public int Stamp;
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
