namespace Ringfall.Engine.Rendering;

/// <summary>Unit-sized meshes: a box 1×1×1, a sphere of diameter 1, cylinder, capsule and cone 1 high
/// and 1 across, a plane 1×1 facing up. All centred on the origin.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
}
