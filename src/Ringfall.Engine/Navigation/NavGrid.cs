using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ringfall.Engine.Physics;

namespace Ringfall.Engine.Navigation;

/// <summary>
/// The walkable floor of a scene as a grid of square cells, baked from its static solid colliders: cells over
/// the floor, minus every cell whose centre is within the agent radius (plus half a cell, so a whole cell is
/// safe) of a wall or obstacle. A scene with agents bakes it as it loads, so the first steps of play do not pay for
/// it; otherwise it bakes when first used. When static geometry changes (a box breaks) only the cells around the
/// change are worked out again, at the next use. It reads the geometry only through
/// <see cref="IStaticGeometry"/> and hears of changes through its event; physics knows nothing of it.
/// </summary>
public sealed partial class NavGrid
{
    // A guard against a stray huge floor eating memory: about a thousand cells a side.
    private const int MaxCells = 1 << 20;

    private readonly IStaticGeometry _geometry;
    private readonly List<StaticSolid> _solids = [];

    // What the current bake is made from, as bits (see BakeShelf).
    private readonly List<int> _bakeKey = [];

    // Agents whose plans wait on the grid's cells as they are now (see SettlePlans).
    private readonly List<NavAgent> _waitingPlans = [];
    private bool[] _walkable = [];

    // For every cell, bit d set when a step in direction d is allowed: searches test one bit rather than three cells.
    private byte[] _steps = [];
    private float _cellSize = 0.5f;
    private float _agentRadius = 0.5f;
    private float _agentHeight = 2f;
    private float _stepHeight = 0.4f;
    private float? _floorHeight;
    private bool _needsBake = true;
    private bool _hasDirty;
    private Bounds _dirty;
    private float _height;
    private float _minX;
    private float _minZ;
    private float _probeRadius;
    private float _probeHeight;

    internal NavGrid(IStaticGeometry geometry)
    {
        _geometry = geometry;
        _geometry.Changed += OnStaticGeometryChanged;
    }

    /// <summary>Edge length of a cell in world units.</summary>
    public float CellSize
    {
        get => _cellSize;
        set => Setting(ref _cellSize, Math.Max(value, 0.05f));
    }

    /// <summary>How far agents keep from walls and obstacles. An agent with a larger radius raises it.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set => Setting(ref _agentRadius, Math.Max(value, 0f));
    }

    /// <summary>Geometry above the floor by more than this blocks cells; lower pieces are walked over.</summary>
    public float StepHeight
    {
        get => _stepHeight;
        set => Setting(ref _stepHeight, Math.Max(value, 0f));
    }

    /// <summary>Geometry starting higher than this above the floor is walked under.</summary>
    public float AgentHeight
    {
        get => _agentHeight;
        set => Setting(ref _agentHeight, Math.Max(value, 0.01f));
    }

    /// <summary>Height of the walkable surface; when not set, the top of the static collider with the widest footprint.</summary>
    public float? FloorHeight
    {
        get => _floorHeight;
        set
        {
            SettlePlans();
            _floorHeight = value;
            _needsBake = true;
        }
    }

    public bool IsBaked { get; private set; }

    /// <summary>Cells along x and along z.</summary>
    public int Width { get; private set; }

    public int Depth { get; private set; }

    /// <summary>The corner of cell (0, 0) with the lowest x and z.</summary>
    internal Vector2 Corner => new(_minX, _minZ);

    /// <summary>The walkable surface's height as of the last bake.</summary>
    public float Height => _height;

    /// <summary>Bumped by every bake and refresh, so agents know to plan again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Bakes now from the scene's current static colliders; a bake of the process from exactly the same pieces and
    /// settings is taken from the shelf instead.
    /// </summary>
    public void Bake()
    {
        SettlePlans();
        _needsBake = false;
        _hasDirty = false;
        _solids.Clear();
        _geometry.GetSolids(_solids);
        var described = DescribeBake();
        if (described && BakeShelf.Find(CollectionsMarshal.AsSpan(_bakeKey)) is { } known)
        {
            TakeFromShelf(known);
            _solids.Clear();
            BakedFromShelf = true;
            IsBaked = true;
            Version++;
            return;
        }
        BakedFromShelf = false;
        if (!TryFindFloor(out var area))
        {
            Width = Depth = 0;
            _walkable = [];
            _steps = [];
            IsBaked = true;
            Version++;
            _solids.Clear();
            return;
        }
        var cells = Math.Max(1, (int)MathF.Ceiling(area.Size.X / _cellSize)) * (long)Math.Max(1, (int)MathF.Ceiling(area.Size.Z / _cellSize));
        if (cells > MaxCells)
        {
            // Too fine for this floor: widen the cells rather than refuse to bake.
            _cellSize *= MathF.Sqrt(cells / (float)MaxCells) * 1.01f;
        }
        _minX = area.Min.X;
        _minZ = area.Min.Z;
        Width = Math.Max(1, (int)MathF.Ceiling(area.Size.X / _cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling(area.Size.Z / _cellSize));
        if (_walkable.Length != Width * Depth)
        {
            _walkable = new bool[Width * Depth];
            _steps = new byte[Width * Depth];
        }
        AllocateSearch(Width * Depth);
        _probeHeight = ProbeHeight;
        _probeRadius = _agentRadius + _cellSize * 0.5f;
        Rasterise(0, 0, Width - 1, Depth - 1, _solids);
        _solids.Clear();
        if (described)
        {
            BakeShelf.Keep(new BakedFloor([.. _bakeKey], _cellSize, _height, _minX, _minZ, Width, Depth, (bool[])_walkable.Clone(), (byte[])_steps.Clone(),
                (int[])_blockedSums.Clone()));
        }
        IsBaked = true;
        Version++;
    }

    /// <summary>The last bake was taken from the shelf rather than worked out.</summary>
    internal bool BakedFromShelf { get; private set; }

    /// <summary>Writes what this bake is made from to the key; false when some piece cannot be written down.</summary>
    private bool DescribeBake()
    {
        _bakeKey.Clear();
        Add(_cellSize);
        Add(_agentRadius);
        Add(_agentHeight);
        Add(_stepHeight);
        _bakeKey.Add(_floorHeight.HasValue ? 1 : 0);
        Add(_floorHeight ?? 0f);
        _bakeKey.Add(_solids.Count);
        foreach (var p in _solids)
        {
            if (!_geometry.Describe(p, _bakeKey))
            {
                _bakeKey.Clear();
                return false;
            }
        }
        return true;

        void Add(float value) => _bakeKey.Add(BitConverter.SingleToInt32Bits(value));
    }

    private void TakeFromShelf(BakedFloor known)
    {
        _cellSize = known.CellSize;
        _height = known.Height;
        _minX = known.MinX;
        _minZ = known.MinZ;
        Width = known.Width;
        Depth = known.Depth;
        if (_walkable.Length != Width * Depth)
        {
            _walkable = new bool[Width * Depth];
            _steps = new byte[Width * Depth];
        }
        known.Walkable.CopyTo(_walkable, 0);
        known.Steps.CopyTo(_steps, 0);
        TakeBlockedSums(known.BlockedSums);
        AllocateSearch(Width * Depth);
        _probeHeight = ProbeHeight;
        _probeRadius = _agentRadius + _cellSize * 0.5f;
    }

    /// <summary>Throws the bake away; the next use bakes again.</summary>
    public void Invalidate() => _needsBake = true;

    public bool IsWalkable(Vector3 point)
    {
        EnsureReady();
        return TryCell(point, out var x, out var z) && _walkable[Index(x, z)];
    }

    /// <summary>The centre of the walkable cell nearest to <paramref name="point"/> (the point itself when it is walkable).</summary>
    public bool TryFindNearestWalkable(Vector3 point, out Vector3 nearest)
    {
        EnsureReady();
        if (IsWalkableCell(point))
        {
            nearest = new Vector3(point.X, _height, point.Z);
            return true;
        }
        var cell = NearestWalkableCell(point);
        nearest = cell < 0 ? point : CellCenter(cell);
        return cell >= 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void EnsureReady()
    {
        if (_needsBake || !IsBaked)
        {
            Bake();
        }
        else if (_hasDirty)
        {
            Refresh(_dirty);
        }
    }

    /// <summary>Static geometry changed inside <paramref name="region"/>: its cells are worked out again at the next use.</summary>
    private void OnStaticGeometryChanged(Bounds region)
    {
        if (!IsBaked || _needsBake)
        {
            return;
        }
        var area = new Bounds(new Vector3(_minX, float.MinValue, _minZ), new Vector3(_minX + Width * _cellSize, float.MaxValue, _minZ + Depth * _cellSize));
        if (!area.Contains(new Vector3(region.Min.X, 0f, region.Min.Z)) || !area.Contains(new Vector3(region.Max.X, 0f, region.Max.Z)))
        {
            // A change at or past the edge may move the floor itself.
            _needsBake = true;
            return;
        }
        _dirty = _hasDirty ? _dirty.Encapsulate(region) : region;
        _hasDirty = true;
    }

    private void Setting(ref float field, float value)
    {
        if (field != value)
        {
            // The cell size is read by every search: waiting plans are worked out with the one they were asked on.
            SettlePlans();
            field = value;
            _needsBake = true;
        }
    }

    /// <summary>An agent's plan whose path waits to be worked out (see <see cref="NavAgent.Replan"/>) until it is read or the cells change.</summary>
    internal void HoldPlan(NavAgent agent) => _waitingPlans.Add(agent);

    /// <summary>The agent's waiting plan was worked out or dropped.</summary>
    internal void DropPlan(NavAgent agent) => _waitingPlans.Remove(agent);

    /// <summary>Before the cells change: the path of every plan still waiting is worked out on them as they are.</summary>
    private void SettlePlans()
    {
        while (_waitingPlans.Count > 0)
        {
            var agent = _waitingPlans[^1];
            _waitingPlans.RemoveAt(_waitingPlans.Count - 1);
            agent.SettlePlan();
        }
    }

    /// <summary>Some agent walks this grid.</summary>
    internal bool InUse { get; private set; }

    /// <summary>At the end of a scene load: a grid that agents walk is made ready now rather than in their first step.</summary>
    internal void PrepareForAgents()
    {
        if (InUse)
        {
            EnsureReady();
        }
    }

    internal void RequireRadius(float radius)
    {
        InUse = true;
        if (radius > _agentRadius)
        {
            AgentRadius = radius;
        }
    }

    private float ProbeHeight => Math.Max(_agentHeight - _stepHeight, 0.01f);

    private Vector3 ProbeCenter(int x, int z)
    {
        var c = CellCenter(x, z);
        return new Vector3(c.X, _height + _stepHeight + ProbeHeight * 0.5f, c.Z);
    }

    /// <summary>The floor is the static collider with the widest footprint (or the set height); floor pieces are those near its top.</summary>
    private bool TryFindFloor(out Bounds area)
    {
        area = default;
        var widest = -1;
        var widestArea = -1f;
        for (var i = 0; i < _solids.Count; i++)
        {
            var size = _solids[i].Bounds.Size;
            if (size.X * size.Z > widestArea)
            {
                widestArea = size.X * size.Z;
                widest = i;
            }
        }
        if (widest < 0)
        {
            return false;
        }
        _height = _floorHeight ?? _solids[widest].Bounds.Max.Y;
        var found = false;
        foreach (var p in _solids)
        {
            if (IsFloorPiece(p))
            {
                area = found ? area.Encapsulate(p.Bounds) : p.Bounds;
                found = true;
            }
        }
        return found;
    }

    private bool IsFloorPiece(in StaticSolid p) => Math.Abs(p.Bounds.Max.Y - _height) <= _stepHeight;

    private bool IsObstacle(in StaticSolid p) =>
        p.Bounds.Max.Y > _height + _stepHeight && p.Bounds.Min.Y < _height + _agentHeight;

    private void Refresh(Bounds region)
    {
        SettlePlans();
        _hasDirty = false;
        var margin = _agentRadius + _cellSize;
        CellRange(region, margin, out var x0, out var z0, out var x1, out var z1);
        if (x0 > x1 || z0 > z1)
        {
            return;
        }
        var lo = CellCenter(x0, z0);
        var hi = CellCenter(x1, z1);
        var query = new Bounds(new Vector3(lo.X - margin, -1e6f, lo.Z - margin), new Vector3(hi.X + margin, 1e6f, hi.Z + margin));
        _solids.Clear();
        _geometry.QuerySolids(query, _solids);
        Rasterise(x0, z0, x1, z1, _solids);
        _solids.Clear();
        Version++;
    }

    /// <summary>Works out the cells of one rectangle: floor first, then the obstacles carve their inflated footprints out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Rasterise(int x0, int z0, int x1, int z1, List<StaticSolid> solids)
    {
        for (var z = z0; z <= z1; z++)
        {
            Array.Fill(_walkable, false, Index(x0, z), x1 - x0 + 1);
        }
        foreach (var p in solids)
        {
            if (!IsFloorPiece(p))
            {
                continue;
            }
            CellRange(p.Bounds, 0f, out var a0, out var b0, out var a1, out var b1);
            var probeY = p.Bounds.Max.Y - 0.01f;
            for (var z = Math.Max(z0, b0); z <= Math.Min(z1, b1); z++)
            {
                for (var x = Math.Max(x0, a0); x <= Math.Min(x1, a1); x++)
                {
                    var c = CellCenter(x, z);
                    if (!_walkable[Index(x, z)] && _geometry.Contains(p, new Vector3(c.X, probeY, c.Z)))
                    {
                        _walkable[Index(x, z)] = true;
                    }
                }
            }
        }
        foreach (var p in solids)
        {
            if (!IsObstacle(p))
            {
                continue;
            }
            CellRange(p.Bounds, _probeRadius, out var a0, out var b0, out var a1, out var b1);
            for (var z = Math.Max(z0, b0); z <= Math.Min(z1, b1); z++)
            {
                for (var x = Math.Max(x0, a0); x <= Math.Min(x1, a1); x++)
                {
                    var i = Index(x, z);
                    if (_walkable[i] && _geometry.OverlapsCylinder(p, ProbeCenter(x, z), _probeRadius, _probeHeight))
                    {
                        _walkable[i] = false;
                    }
                }
            }
        }
        // A changed cell changes the steps of its neighbours too.
        UpdateSteps(Math.Max(0, x0 - 1), Math.Max(0, z0 - 1), Math.Min(Width - 1, x1 + 1), Math.Min(Depth - 1, z1 + 1));
        CountBlocked();
    }

    // ---- cells -------------------------------------------------------------------------------

    internal int Index(int x, int z) => z * Width + x;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Vector3 CellCenter(int x, int z) =>
        new(_minX + (x + 0.5f) * _cellSize, _height, _minZ + (z + 0.5f) * _cellSize);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Vector3 CellCenter(int index)
    {
        var z = FastDivision.Divide(index, _widthReciprocal);
        return CellCenter(index - z * Width, z);
    }

    internal bool IsWalkableIndex(int index) => _walkable[index];

    /// <summary>The cell's allowed steps, bit d for direction d.</summary>
    internal byte StepMask(int index) => _steps[index];

    /// <summary>Walkable cell under the point; no bake or refresh.</summary>
    internal bool IsWalkableCell(Vector3 point) => TryCell(point, out var x, out var z) && _walkable[Index(x, z)];

    internal bool TryCell(Vector3 point, out int x, out int z)
    {
        x = (int)MathF.Floor((point.X - _minX) / _cellSize);
        z = (int)MathF.Floor((point.Z - _minZ) / _cellSize);
        return Width > 0 && x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    /// <summary>The cell under the point, or the nearest edge cell for a point off the grid.</summary>
    internal int ClampedIndex(Vector3 point)
    {
        TryCell(point, out var x, out var z);
        return Index(Math.Clamp(x, 0, Width - 1), Math.Clamp(z, 0, Depth - 1));
    }

    private void CellRange(Bounds b, float margin, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - margin - _minX) / _cellSize));
        z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - margin - _minZ) / _cellSize));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((b.Max.X + margin - _minX) / _cellSize));
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((b.Max.Z + margin - _minZ) / _cellSize));
    }
}
