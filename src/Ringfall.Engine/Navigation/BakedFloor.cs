namespace Ringfall.Engine.Navigation;

/// <summary>
/// One bake of a walkable grid as it came out, with everything it was baked from written down as bits: the
/// grid's settings, and every static piece's shape, size, pose and box in the order the geometry gave them.
/// </summary>
internal sealed class BakedFloor(int[] key, float cellSize, float height, float minX, float minZ, int width, int depth, bool[] walkable, byte[] steps,
    int[] blockedSums)
{
    public int[] Key { get; } = key;
    public float CellSize { get; } = cellSize;
    public float Height { get; } = height;
    public float MinX { get; } = minX;
    public float MinZ { get; } = minZ;
    public int Width { get; } = width;
    public int Depth { get; } = depth;

    // Never handed out: a grid copies them, since a grid changes its own cells when a piece breaks.
    public bool[] Walkable { get; } = walkable;
    public byte[] Steps { get; } = steps;

    /// <summary>The grid's blocked cells counted up to every corner, worked out from the cells once.</summary>
    public int[] BlockedSums { get; } = blockedSums;
}
