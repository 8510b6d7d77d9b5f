using System.Numerics;
using Raylib_cs;
using Ringfall.Engine.Rendering;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The unit primitives, generated once and kept low-poly: the software rasteriser is bound by vertices and
/// draw calls, not pixels.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    public const int Segments = 16;
    private const int SphereRings = 10;

    // The generated cylinder and cone stand on y = 0; the engine's are centred on the origin.
    private static readonly Matrix4x4 s_standToCentre = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    private const int Box = 0;
    private const int Sphere = 1;
    private const int Cylinder = 2;
    private const int Cone = 3;
    private const int Plane = 4;

    // Indexed by MeshDraw.Mesh: the five fixed shapes, then each capsule as it is first asked for.
    private readonly List<Mesh> _all = [];
    private readonly Dictionary<float, int> _capsuleByHeight = [];
    private readonly CapsuleMeshes _capsules = new();

    public PrimitiveMeshes()
    {
        _all.Add(Raylib.GenMeshCube(1f, 1f, 1f));
        _all.Add(Raylib.GenMeshSphere(0.5f, SphereRings, Segments));
        _all.Add(CylinderMesh.Build(Segments));
        _all.Add(Raylib.GenMeshCone(0.5f, 1f, Segments));
        _all.Add(Raylib.GenMeshPlane(1f, 1f, 1, 1));
    }

    public Mesh this[int index] => _all[index];

    /// <summary>
    /// The draw of <paramref name="shape"/> of <paramref name="size"/> local units, then placed by
    /// <paramref name="placement"/> (an engine row-vector matrix from local to world).
    /// </summary>
    public MeshDraw Place(PrimitiveShape shape, Vector3 size, in Matrix4x4 placement, Raylib_cs.Color color, int mode)
    {
        var scale = Matrix4x4.CreateScale(size);
        var (mesh, world) = shape switch
        {
            PrimitiveShape.Sphere => (Sphere, scale * placement),
            PrimitiveShape.Cylinder => (Cylinder, s_standToCentre * scale * placement),
            PrimitiveShape.Cone => (Cone, s_standToCentre * scale * placement),
            PrimitiveShape.Plane => (Plane, scale * placement),
            PrimitiveShape.Capsule => PlaceCapsule(size, placement),
            _ => (Box, scale * placement),
        };
        // A mirrored object (negative scale) turns its winding over, and with it the faces to cull.
        return new MeshDraw(mesh, WorldSpace.ToRenderModel(world), color, mode, world.GetDeterminant() < 0);
    }

    private (int Mesh, Matrix4x4 World) PlaceCapsule(Vector3 size, in Matrix4x4 placement)
    {
        var across = (size.X + size.Z) * 0.5f;
        if (across <= 1e-5f || size.Y <= across)
        {
            // No straight part left: a squashed capsule is a squashed sphere.
            return (Sphere, Matrix4x4.CreateScale(size) * placement);
        }
        var (mesh, height) = _capsules.Get(size.Y / across);
        if (!_capsuleByHeight.TryGetValue(height, out var index))
        {
            index = _all.Count;
            _all.Add(mesh);
            _capsuleByHeight[height] = index;
        }
        return (index, Matrix4x4.CreateScale(size.X, size.Y / height, size.Z) * placement);
    }

    public void Dispose()
    {
        // The capsules are unloaded by their own cache.
        for (var i = 0; i <= Plane; i++)
        {
            Raylib.UnloadMesh(_all[i]);
        }
        _all.Clear();
        _capsules.Dispose();
    }
}
