using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Capsule meshes 1 across with round caps, one per height-to-width ratio (rounded to a twentieth), so a
/// stretched capsule keeps round ends. Built as one surface: a cylinder and two sphere caps drawn apart
/// would show a jagged seam where their facets cross.
/// </summary>
internal sealed class CapsuleMeshes : IDisposable
{
    private const int Slices = PrimitiveMeshes.Segments;
    private const int CapRings = 4;
    private const float RatioStep = 20f;
    private const float MaxRatio = 20f;

    private readonly Dictionary<int, Mesh> _byRatio = [];

    /// <summary>The mesh for a capsule of this height-to-width ratio (at least 1) and the height it was built with.</summary>
    public (Mesh Mesh, float Height) Get(float ratio)
    {
        var key = (int)MathF.Round(Math.Clamp(ratio, 1f, MaxRatio) * RatioStep);
        if (!_byRatio.TryGetValue(key, out var mesh))
        {
            mesh = Build(key / RatioStep);
            _byRatio[key] = mesh;
        }
        return (mesh, key / RatioStep);
    }

    private static unsafe Mesh Build(float height)
    {
        const int Rows = 2 * (CapRings + 1);
        const int PerRow = Slices + 1;
        var mesh = new Mesh(Rows * PerRow, (Rows - 1) * Slices * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();

        var halfStraight = (height - 1f) * 0.5f;
        for (var row = 0; row < Rows; row++)
        {
            // Rows run from the top pole to the equator (twice, once per cap) and on to the bottom pole.
            var top = row <= CapRings;
            var theta = MathF.PI * 0.5f * (top ? row : row - 1) / CapRings;
            var lift = top ? halfStraight : -halfStraight;
            for (var s = 0; s <= Slices; s++)
            {
                var phi = MathF.Tau * s / Slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var i = row * PerRow + s;
                vertices[i] = n * 0.5f + new Vector3(0f, lift, 0f);
                normals[i] = n;
                uvs[i] = new Vector2((float)s / Slices, (float)row / (Rows - 1));
            }
        }

        var k = 0;
        for (var row = 0; row < Rows - 1; row++)
        {
            for (var s = 0; s < Slices; s++)
            {
                var a = (ushort)(row * PerRow + s);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + PerRow);
                var d = (ushort)(c + 1);
                // Counter-clockwise seen from outside.
                indices[k++] = a;
                indices[k++] = b;
                indices[k++] = d;
                indices[k++] = a;
                indices[k++] = d;
                indices[k++] = c;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _byRatio.Values)
        {
            Raylib.UnloadMesh(mesh);
        }
        _byRatio.Clear();
    }
}
