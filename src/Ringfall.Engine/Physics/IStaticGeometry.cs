using System.Numerics;

namespace Ringfall.Engine.Physics;

/// <summary>
/// The static solid geometry of a scene (the arena pieces), as much of it as a walkable grid needs to bake:
/// the pieces and their boxes, two exact tests against one piece, and word of every change.
/// </summary>
internal interface IStaticGeometry
{
    /// <summary>Static solid geometry appeared, disappeared, moved or resized inside the region given.</summary>
    event Action<Bounds>? Changed;

    /// <summary>Adds every static solid piece to <paramref name="results"/>.</summary>
    void GetSolids(List<StaticSolid> results);

    /// <summary>Adds the static solid pieces whose boxes touch <paramref name="region"/>, oldest first.</summary>
    void QuerySolids(Bounds region, List<StaticSolid> results);

    /// <summary>The point lies inside the piece.</summary>
    bool Contains(in StaticSolid solid, Vector3 point);

    /// <summary>An upright cylinder centred on <paramref name="center"/> overlaps the piece.</summary>
    bool OverlapsCylinder(in StaticSolid solid, Vector3 center, float radius, float height);

    /// <summary>
    /// Adds to <paramref name="bits"/> everything the two exact tests of the piece depend on, as the bits of its
    /// numbers: its shape's kind and size, its pose and its box. False when the shape is not one it can write down.
    /// </summary>
    bool Describe(in StaticSolid solid, List<int> bits);
}
