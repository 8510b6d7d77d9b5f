using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Ringfall.Engine.Physics;

/// <summary>
/// A broad phase for the trigger pass: a uniform grid over the floor plane, one layer of cells per object layer
/// with many members, filled by a counting sort from the members' boxes. A query looks only at the cells its box
/// covers, and only on the layers it meets, so a blade never wades through the detection ranges sharing its
/// cells. Members spanning many cells (the floor, the zone) and layers with few members sit in lists, one per
/// layer, that the queries meeting that layer scan directly. Building is linear in the members and queries touch flat, compact arrays, where a
/// tree query walks a cache-unfriendly path.
/// </summary>
internal sealed class TriggerGrid
{
    private const float MinCellSize = 4f;
    private const int MaxSide = 512;
    private const int MaxSlotCells = 1 << 20;
    // A member spanning more cells than this costs a build more than the queries of its layer that scan it instead:
    // a sensing range among a crowd spans some 25, and every step with a volume out of its slack rebuilds the grid of what moves.
    private const int LargeCells = 16;

    // Layers with fewer members than this are cheaper to scan than to give a layer of cells.
    private const int MinSlotMembers = 16;

    // Index 32 collects layers out of range, which meet everything.
    private const int AnyLayer = 32;

    // Members kept out of the cells, sorted by layer: those of layer k are _scanItems[_scanStart[k].._scanStart[k + 1]).
    private readonly int[] _scanStart = new int[AnyLayer + 2];
    private int[] _scanItems = [];
    private uint _scannedLayers;
    private bool _scanAny;
    private readonly int[] _layerCounts = new int[33];
    private readonly int[] _slotOfLayer = new int[33];
    private readonly uint[] _slotBits = new uint[33];
    private ColliderProxy[] _members = [];
    private Entry[] _entries = [];
    private int[] _cellStart = [];
    private int[] _items = [];
    private int _count;
    private int _slots;

    // Members that left their place since the build (moved out of their slack box, or new), with their boxes of
    // now: every query scans them, and their entries in the cells are dead. A few volumes move out at a step, and
    // a crowd's grid costs more to build than many scans of a short list: two hundred combatants move a couple of
    // dozen out at a step, and with room for this many the grid is built every handful of steps rather than every other.
    private const int MaxExtras = 128;
    private readonly Entry[] _extras = new Entry[MaxExtras];
    private readonly ColliderProxy[] _extraMembers = new ColliderProxy[MaxExtras];
    private int _extraCount;
    private int _buildStamp;
    private int _stamp;
    private float _cellSize = MinCellSize;

    // Members come as triggers by rising id, then solids: every bucket then ends with its solids and its youngest
    // triggers, and a query walking one back may stop at the first trigger no younger than its own.
    private bool _triggersFirstById;
    private float _minX;
    private float _minZ;
    private int _width;
    private int _depth;

    /// <summary>Every layer some member is on.</summary>
    public uint Layers { get; private set; }

    /// <summary>Names the last build made with slack views: a view whose <see cref="NearView.GridStamp"/> matches is in the grid.</summary>
    public int BuildStamp => _buildStamp;

    /// <summary>The members of the last build with slack views and those it took in since.</summary>
    public int LiveCount { get; private set; }

    /// <summary>
    /// Room for <paramref name="members"/> without growing at a build. What the last build put in stays as it was:
    /// a grid that is not rebuilt every step is still queried after room was made.
    /// </summary>
    public void Reserve(int members)
    {
        if (_members.Length < members)
        {
            Array.Resize(ref _members, members);
            Array.Resize(ref _entries, members);
        }
        if (_scanItems.Length < members)
        {
            Array.Resize(ref _scanItems, members);
        }
        if (_items.Length < members * 4)
        {
            Array.Resize(ref _items, members * 4);
        }
    }

    /// <param name="slackViews">Sort the members in by their slack boxes, kept here by slot, rather than their boxes of this step.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(List<ColliderProxy> members, NearView[]? slackViews = null)
    {
        _count = members.Count;
        _extraCount = 0;
        LiveCount = _count;
        var stamp = slackViews is not null ? ++_buildStamp : 0;
        if (_members.Length < _count)
        {
            var size = Math.Max(_count, _members.Length * 2);
            _members = new ColliderProxy[size];
            _entries = new Entry[size];
        }
        Layers = 0;
        Array.Clear(_layerCounts);
        if (_count == 0)
        {
            _slots = 0;
            Array.Clear(_scanStart);
            _scannedLayers = 0;
            _scanAny = false;
            return;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        _triggersFirstById = true;
        var lastTrigger = int.MinValue;
        var solidSeen = false;
        for (var i = 0; i < _count; i++)
        {
            var p = members[i];
            if (p.IsTrigger)
            {
                _triggersFirstById &= !solidSeen && p.Id > lastTrigger;
                lastTrigger = p.Id;
            }
            else
            {
                solidSeen = true;
            }
            _members[i] = p;
            ref var entry = ref _entries[i];
            if (slackViews is not null)
            {
                ref var view = ref slackViews[p.Slot];
                entry.Box = view.SlackBox;
                view.GridStamp = stamp;
                view.GridIndex = i;
            }
            else
            {
                entry.Box = p.Body is null ? p.TriggerBox : p.Shape.WorldBoundingBox;
            }
            entry.Layers = LayerMatrix.BitOf(p.Layer);
            entry.Layer = (uint)p.Layer < LayerMatrix.LayerCount ? p.Layer : AnyLayer;
            // Triggers carry their id, solids -1, so one comparison keeps "a younger trigger or any solid".
            entry.Id = p.IsTrigger ? p.Id : -1;
            entry.Stamp = 0;
            _layerCounts[entry.Layer]++;
            Layers |= entry.Layers;
            ref var box = ref entry.Box;
            minX = Math.Min(minX, box.Min.X);
            minZ = Math.Min(minZ, box.Min.Z);
            maxX = Math.Max(maxX, box.Max.X);
            maxZ = Math.Max(maxZ, box.Max.Z);
        }
        _slots = 0;
        for (var layer = 0; layer <= AnyLayer; layer++)
        {
            _slotOfLayer[layer] = -1;
            if (_layerCounts[layer] >= MinSlotMembers)
            {
                _slotOfLayer[layer] = _slots;
                _slotBits[_slots] = layer == AnyLayer ? uint.MaxValue : 1u << layer;
                _slots++;
            }
        }
        _minX = minX;
        _minZ = minZ;
        var span = Math.Max(maxX - minX, maxZ - minZ);
        _cellSize = Math.Max(MinCellSize, Math.Max(span / MaxSide, span / MathF.Sqrt(MaxSlotCells / (float)Math.Max(_slots, 1))));
        _width = Math.Clamp((int)((maxX - minX) / _cellSize) + 1, 1, MaxSide + 1);
        _depth = Math.Clamp((int)((maxZ - minZ) / _cellSize) + 1, 1, MaxSide + 1);
        Fill();
    }

    /// <summary>A counting sort of the members into (layer, cell) buckets: count, sum, then place walking back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Fill()
    {
        var cells = _width * _depth;
        var keys = cells * _slots;
        if (_cellStart.Length < keys + 1)
        {
            // Headroom: a layer that gains enough members for cells of its own adds a layer of keys mid-round.
            _cellStart = new int[Math.Max(4 * (keys + 1), 2 * _cellStart.Length)];
        }
        Array.Clear(_cellStart, 0, keys + 1);
        Array.Clear(_scanStart);
        if (_scanItems.Length < _count)
        {
            _scanItems = new int[Math.Max(_count, _scanItems.Length * 2)];
        }
        var entries = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var entry = ref _entries[i];
            var slot = _slotOfLayer[entry.Layer];
            Range(in entry.Box, out var x0, out var z0, out var x1, out var z1);
            if (slot < 0 || (x1 - x0 + 1) * (z1 - z0 + 1) > LargeCells)
            {
                _scanStart[entry.Layer]++;
                entry.Scanned = true;
                continue;
            }
            entry.Scanned = false;
            var offset = slot * cells;
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    _cellStart[offset + z * _width + x]++;
                    entries++;
                }
            }
        }
        FillScanned();
        // Running sums make each count the end of its bucket; placing decrements it back to the start.
        for (var k = 1; k <= keys; k++)
        {
            _cellStart[k] += _cellStart[k - 1];
        }
        if (_items.Length < entries)
        {
            _items = new int[Math.Max(entries, _items.Length * 2)];
        }
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var entry = ref _entries[i];
            if (entry.Scanned)
            {
                continue;
            }
            var slot = _slotOfLayer[entry.Layer];
            Range(in entry.Box, out var x0, out var z0, out var x1, out var z1);
            var offset = slot * cells;
            for (var z = z1; z >= z0; z--)
            {
                for (var x = x1; x >= x0; x--)
                {
                    _items[--_cellStart[offset + z * _width + x]] = i;
                }
            }
        }
    }

    /// <summary>The scanned members into their layers' lists, by the counts <see cref="Fill"/> took.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillScanned()
    {
        _scannedLayers = 0;
        for (var layer = 0; layer < LayerMatrix.LayerCount; layer++)
        {
            if (_scanStart[layer] > 0)
            {
                _scannedLayers |= 1u << layer;
            }
        }
        _scanAny = _scanStart[AnyLayer] > 0;
        for (var k = 1; k < _scanStart.Length; k++)
        {
            _scanStart[k] += _scanStart[k - 1];
        }
        // Running sums make each count the end of its list; placing walking back decrements it to the start.
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var entry = ref _entries[i];
            if (entry.Scanned)
            {
                _scanItems[--_scanStart[entry.Layer]] = i;
            }
        }
    }

    /// <summary>
    /// A member of the last build with slack views that moved out of its slack box, or a volume new to it, takes
    /// its place by its new slack box, kept apart from the cells; false when there is no more room (build again).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryMove(ColliderProxy p, ref NearView view)
    {
        int extra;
        if (view.GridStamp != _buildStamp || _buildStamp == 0)
        {
            if (_extraCount == MaxExtras)
            {
                return false;
            }
            extra = _extraCount++;
            view.GridStamp = _buildStamp;
            LiveCount++;
        }
        else if (view.GridIndex >= 0)
        {
            if (_extraCount == MaxExtras)
            {
                return false;
            }
            // Its entry in the cells meets nothing from now on; the walk back in a bucket still reads its id.
            _entries[view.GridIndex].Layers = 0;
            extra = _extraCount++;
        }
        else
        {
            extra = ~view.GridIndex;
        }
        view.GridIndex = ~extra;
        _extraMembers[extra] = p;
        ref var entry = ref _extras[extra];
        entry.Box = view.SlackBox;
        entry.Layers = LayerMatrix.BitOf(p.Layer);
        entry.Id = p.IsTrigger ? p.Id : -1;
        Layers |= entry.Layers;
        return true;
    }

    /// <summary>
    /// Members whose boxes touch <paramref name="box"/>, each once, on a layer in <paramref name="layers"/>, that
    /// are solids or triggers younger than <paramref name="selfId"/> (an older trigger already found the pair,
    /// and the querying trigger itself is left out).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
                var row = offset + z * _width;
                if (_triggersFirstById)
                {
                    for (var cell = row + x0; cell <= row + x1; cell++)
                    {
                        TakeYounger(_cellStart[cell], _cellStart[cell + 1], _items, in box, selfId, layers, results);
                    }
                    continue;
                }
                for (var k = _cellStart[row + x0]; k < _cellStart[row + x1 + 1]; k++)
                {
                    Take(_items[k], in box, selfId, layers, results);
                }
            }
        }
        var wanted = layers & _scannedLayers;
        while (wanted != 0)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(wanted);
            wanted &= wanted - 1;
            ScanLayer(layer, in box, selfId, layers, results);
        }
        if (_scanAny)
        {
            ScanLayer(AnyLayer, in box, selfId, layers, results);
        }
        for (var i = 0; i < _extraCount; i++)
        {
            ref readonly var entry = ref _extras[i];
            if ((entry.Layers & layers) != 0 && (entry.Id < 0 || entry.Id > selfId) && Touch(in entry.Box, in box))
            {
                results.Add(_extraMembers[i]);
            }
        }
    }

    /// <summary>A bucket walked back from its end, up to the first trigger that is not younger than the querying one; the rest are older still.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TakeYounger(int start, int end, int[] items, in JBoundingBox box, int selfId, uint layers, List<ColliderProxy> results)
    {
        for (var k = end - 1; k >= start; k--)
        {
            var index = items[k];
            var id = _entries[index].Id;
            if (id >= 0 && id <= selfId)
            {
                return;
            }
            Take(index, in box, selfId, layers, results);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ScanLayer(int layer, in JBoundingBox box, int selfId, uint layers, List<ColliderProxy> results)
    {
        if (_triggersFirstById)
        {
            TakeYounger(_scanStart[layer], _scanStart[layer + 1], _scanItems, in box, selfId, layers, results);
            return;
        }
        for (var k = _scanStart[layer]; k < _scanStart[layer + 1]; k++)
        {
            Take(_scanItems[k], in box, selfId, layers, results);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
        public int Layer;
        public int Id;
        public int Stamp;
        public bool Scanned;
    }
}
