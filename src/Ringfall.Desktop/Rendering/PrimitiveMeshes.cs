using System.Numerics;
using Raylib_cs;
using Ringfall.Engine.Rendering;
using Material = Raylib_cs.Material;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The unit primitives, generated once and kept low-poly: the software rasteriser is bound by vertices and
/// draw calls, not pixels.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    public const int Segments = 16;
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int SphereRings = 10;

    // The generated cylinder and cone stand on y = 0; the engine's are centred on the origin.
    private static readonly Matrix4x4 s_standToCentre = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    private readonly Mesh _box;
    private readonly Mesh _sphere;
    private readonly Mesh _cylinder;
    private readonly Mesh _cone;
    private readonly Mesh _plane;
    private readonly CapsuleMeshes _capsules = new();

    public PrimitiveMeshes()
    {
        _box = Raylib.GenMeshCube(1f, 1f, 1f);
        _sphere = Raylib.GenMeshSphere(0.5f, SphereRings, Segments);
        _cylinder = CylinderMesh.Build(Segments);
        _cone = Raylib.GenMeshCone(0.5f, 1f, Segments);
        _plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    /// <summary>
    /// Draws <paramref name="shape"/> of <paramref name="size"/> local units, then placed by
    /// <paramref name="placement"/> (an engine row-vector matrix from local to world).
    /// </summary>
    public void Draw(PrimitiveShape shape, Vector3 size, in Matrix4x4 placement, Material material)
    {
        var scale = Matrix4x4.CreateScale(size);
        switch (shape)
        {
            case PrimitiveShape.Box:
                DrawPart(_box, scale * placement, material);
                break;
            case PrimitiveShape.Sphere:
                DrawPart(_sphere, scale * placement, material);
                break;
            case PrimitiveShape.Cylinder:
                DrawPart(_cylinder, s_standToCentre * scale * placement, material);
                break;
            case PrimitiveShape.Cone:
                DrawPart(_cone, s_standToCentre * scale * placement, material);
                break;
            case PrimitiveShape.Plane:
                DrawPart(_plane, scale * placement, material);
                break;
            case PrimitiveShape.Capsule:
                DrawCapsule(size, placement, material);
                break;
        }
    }

    private void DrawCapsule(Vector3 size, in Matrix4x4 placement, Material material)
    {
        var across = (size.X + size.Z) * 0.5f;
        if (across <= 1e-5f || size.Y <= across)
        {
            // No straight part left: a squashed capsule is a squashed sphere.
            DrawPart(_sphere, Matrix4x4.CreateScale(size) * placement, material);
            return;
        }
        var (mesh, height) = _capsules.Get(size.Y / across);
        DrawPart(mesh, Matrix4x4.CreateScale(size.X, size.Y / height, size.Z) * placement, material);
    }

    private static void DrawPart(Mesh mesh, in Matrix4x4 engineWorld, Material material)
    {
        // The scene is drawn culling front faces (the world's z mirror flips every winding); a mirrored object
        // (negative scale) flips its winding back, so for it the faces to drop are the back ones.
        var mirrored = engineWorld.GetDeterminant() < 0;
        if (mirrored)
        {
            Rlgl.SetCullFace(CullBack);
        }
        Raylib.DrawMesh(mesh, material, WorldSpace.ToRenderModel(engineWorld));
        if (mirrored)
        {
            Rlgl.SetCullFace(CullFront);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_box);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_cone);
        Raylib.UnloadMesh(_plane);
        _capsules.Dispose();
    }
}
