using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The unit cylinder with the window library's own look and fewer triangles. The library's cylinder has eight
/// stacks (288 triangles, most of a scene's when carts roll on four wheels each); its normals differ only in the
/// lowest and the highest stack, which lean a little where they meet the caps, and are the same all the way
/// between. So its caps, its lowest and its highest stack are kept as they are, and the six stacks between them
/// become one, stretched from the second ring to the eighth: the same vertices, the same normals at every height,
/// the same picture, from 128 triangles.
/// </summary>
internal static class CylinderMesh
{
    // Vertices of one ring lie within this of its height (the library's rotations leave a little float noise).
    private const float RingTolerance = 1e-3f;

    public static unsafe Mesh Build(int slices)
    {
        var source = Raylib.GenMeshCylinder(0.5f, 1f, slices);
        try
        {
            var vertices = new ReadOnlySpan<Vector3>(source.Vertices, source.VertexCount);
            var normals = new ReadOnlySpan<Vector3>(source.Normals, source.VertexCount);
            var uvs = new ReadOnlySpan<Vector2>(source.TexCoords, source.VertexCount);
            var rings = SideRings(vertices, normals);
            if (rings.Count < 4)
            {
                return Copy(source, vertices, normals, uvs);
            }
            // Stacks are told by the rings they span: the lowest (0-1) and the highest (last two) are kept, the second
            // (1-2) has its upper ring moved up onto the highest stack's lower ring, vertex for vertex.
            int second = 2, top = rings.Count - 2;
            var topRing = new Dictionary<(int, int), int>();
            for (var i = 0; i < vertices.Length; i++)
            {
                if (!IsCapVertex(normals, i) && Ring(rings, vertices[i].Y) == top)
                {
                    topRing.TryAdd(Column(vertices[i]), i);
                }
            }
            var picked = new List<int>();
            for (var t = 0; t < source.TriangleCount; t++)
            {
                var (low, high) = RingSpan(rings, vertices, t);
                if (IsCapVertex(normals, t * 3) || high <= 1 || low >= top)
                {
                    Add(picked, t, -1, rings, vertices, topRing);
                }
                else if (low >= 1 && high <= second)
                {
                    Add(picked, t, second, rings, vertices, topRing);
                }
            }

            var mesh = new Mesh(picked.Count, picked.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            var outVertices = mesh.VerticesAs<Vector3>();
            var outNormals = mesh.NormalsAs<Vector3>();
            var outUvs = mesh.TexCoordsAs<Vector2>();
            for (var k = 0; k < picked.Count; k++)
            {
                var i = picked[k];
                outVertices[k] = vertices[i];
                outNormals[k] = normals[i];
                outUvs[k] = uvs[i];
            }
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
        finally
        {
            Raylib.UnloadMesh(source);
        }
    }

    /// <summary>A triangle's three source vertices; those on <paramref name="stretchRing"/> become the same column's vertex of the highest stack.</summary>
    private static void Add(List<int> picked, int triangle, int stretchRing, List<float> rings, ReadOnlySpan<Vector3> vertices, Dictionary<(int, int), int> topRing)
    {
        for (var c = 0; c < 3; c++)
        {
            var i = triangle * 3 + c;
            if (stretchRing >= 0 && Ring(rings, vertices[i].Y) == stretchRing)
            {
                i = topRing[Column(vertices[i])];
            }
            picked.Add(i);
        }
    }

    private static unsafe Mesh Copy(Mesh source, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs)
    {
        var mesh = new Mesh(source.VertexCount, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        vertices.CopyTo(mesh.VerticesAs<Vector3>());
        normals.CopyTo(mesh.NormalsAs<Vector3>());
        uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The heights of the side's rings, lowest first.</summary>
    private static List<float> SideRings(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals)
    {
        var rings = new List<float>();
        for (var i = 0; i < vertices.Length; i++)
        {
            if (!IsCapVertex(normals, i) && Ring(rings, vertices[i].Y) < 0)
            {
                rings.Add(vertices[i].Y);
            }
        }
        rings.Sort();
        return rings;
    }

    /// <summary>The ring a height belongs to, or -1.</summary>
    private static int Ring(List<float> rings, float y)
    {
        for (var r = 0; r < rings.Count; r++)
        {
            if (Math.Abs(rings[r] - y) < RingTolerance)
            {
                return r;
            }
        }
        return -1;
    }

    private static (int Low, int High) RingSpan(List<float> rings, ReadOnlySpan<Vector3> vertices, int triangle)
    {
        var a = Ring(rings, vertices[triangle * 3].Y);
        var b = Ring(rings, vertices[triangle * 3 + 1].Y);
        var c = Ring(rings, vertices[triangle * 3 + 2].Y);
        return (Math.Min(a, Math.Min(b, c)), Math.Max(a, Math.Max(b, c)));
    }

    /// <summary>The column round the side a vertex stands in, told apart to a thousandth.</summary>
    private static (int, int) Column(Vector3 v) => ((int)MathF.Round(v.X * 1000f), (int)MathF.Round(v.Z * 1000f));

    private static bool IsCapVertex(ReadOnlySpan<Vector3> normals, int vertex) => Math.Abs(normals[vertex].Y) > 0.5f;
}
