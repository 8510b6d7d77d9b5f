using Jitter2.LinearMath;

namespace Ringfall.Engine.Physics;

/// <summary>
/// A broad phase for the trigger pass: a uniform grid over the floor plane, one layer of cells per object layer
/// present, filled by a counting sort from the members' boxes. A query looks only at the cells its box covers,
/// and only on the layers it meets, so a blade never wades through the detection ranges sharing its cells.
/// Members spanning many cells (the floor, the zone) sit in one list that every query includes. Building is
/// linear in the members and queries touch flat arrays, where a tree query walks a cache-unfriendly path.
/// </summary>
internal sealed class TriggerGrid
{
    private const float MinCellSize = 4f;
    private const int MaxSide = 512;
    private const int MaxSlotCells = 1 << 20;
    private const int LargeCells = 64;

    // Slot 32 collects layers out of range, which meet everything.
    private const int AnyLayerSlot = 32;

    private readonly List<int> _large = [];
    private readonly int[] _slotOfLayer = new int[33];
    private readonly uint[] _slotBits = new uint[33];
    private ColliderProxy[] _members = [];
    private Entry[] _entries = [];
    private int[] _ranges = [];
    private int[] _cellStart = [];
    private int[] _cellFill = [];
    private int[] _items = [];
    private int _count;
    private int _slots;
    private int _stamp;
    private float _cellSize = MinCellSize;
    private float _minX;
    private float _minZ;
    private int _width;
    private int _depth;

    /// <summary>Every layer some member is on.</summary>
    public uint Layers { get; private set; }

    public void Build(List<ColliderProxy> members)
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
        Layers = 0;
        _slots = 0;
        Array.Fill(_slotOfLayer, -1);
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
            entry.Layers = LayerMatrix.BitOf(p.Layer);
            entry.Slot = SlotOf(p.Layer);
            // Triggers carry their id, solids -1, so one comparison keeps "a younger trigger or any solid".
            entry.Id = p.IsTrigger ? p.Id : -1;
            entry.Stamp = 0;
            Layers |= entry.Layers;
            ref var box = ref entry.Box;
            minX = Math.Min(minX, box.Min.X);
            minZ = Math.Min(minZ, box.Min.Z);
            maxX = Math.Max(maxX, box.Max.X);
            maxZ = Math.Max(maxZ, box.Max.Z);
        }
        _minX = minX;
        _minZ = minZ;
        var span = Math.Max(maxX - minX, maxZ - minZ);
        _cellSize = Math.Max(MinCellSize, Math.Max(span / MaxSide, span / MathF.Sqrt(MaxSlotCells / (float)_slots)));
        _width = Math.Clamp((int)((maxX - minX) / _cellSize) + 1, 1, MaxSide + 1);
        _depth = Math.Clamp((int)((maxZ - minZ) / _cellSize) + 1, 1, MaxSide + 1);
        Fill();
    }

    private int SlotOf(int layer)
    {
        var index = (uint)layer < LayerMatrix.LayerCount ? layer : AnyLayerSlot;
        if (_slotOfLayer[index] < 0)
        {
            _slotOfLayer[index] = _slots;
            _slotBits[_slots] = LayerMatrix.BitOf(layer);
            _slots++;
        }
        return _slotOfLayer[index];
    }

    private void Fill()
    {
        var cells = _width * _depth;
        var keys = cells * _slots;
        if (_cellStart.Length < keys + 1)
        {
            _cellStart = new int[keys + 1];
            _cellFill = new int[keys + 1];
        }
        Array.Clear(_cellStart, 0, keys + 1);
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
            var offset = _entries[i].Slot * cells + 1;
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    _cellStart[offset + z * _width + x]++;
                    entries++;
                }
            }
        }
        for (var k = 0; k < keys; k++)
        {
            _cellStart[k + 1] += _cellStart[k];
        }
        Array.Copy(_cellStart, _cellFill, keys + 1);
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
            var offset = _entries[i].Slot * cells;
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    _items[_cellFill[offset + z * _width + x]++] = i;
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
        if ((Layers & layers) == 0)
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
        var cells = _width * _depth;
        for (var slot = 0; slot < _slots; slot++)
        {
            if ((_slotBits[slot] & layers) == 0)
            {
                continue;
            }
            var offset = slot * cells;
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var key = offset + z * _width + x;
                    for (var k = _cellStart[key]; k < _cellStart[key + 1]; k++)
                    {
                        Take(_items[k], in box, selfId, layers, results);
                    }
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

    private static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private void Range(in JBoundingBox box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)((box.Min.X - _minX) / _cellSize), 0, _width - 1);
        z0 = Math.Clamp((int)((box.Min.Z - _minZ) / _cellSize), 0, _depth - 1);
        x1 = Math.Clamp((int)((box.Max.X - _minX) / _cellSize), 0, _width - 1);
        z1 = Math.Clamp((int)((box.Max.Z - _minZ) / _cellSize), 0, _depth - 1);
    }

    /// <summary>What a query needs of a member, in one place so a look costs one cache line.</summary>
    private struct Entry
    {
        public JBoundingBox Box;
        public uint Layers;
        public int Slot;
        public int Id;
        public int Stamp;
    }
}
