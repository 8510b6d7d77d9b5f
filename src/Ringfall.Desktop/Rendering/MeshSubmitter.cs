using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Draws placed meshes with the lit shader kept bound from the first draw of a pass to the last. The library's
/// mesh call binds the shader, a texture and the vertex array for every mesh and unbinds them all again, and on a
/// software renderer each of those changes makes the next draw check its whole pipeline over; this sets only what
/// differs between draws (colour, matrices, vertex array) and computes the matrices the way that call does, so
/// the picture is the same.
/// </summary>
internal sealed unsafe class MeshSubmitter(PrimitiveMeshes meshes, LitShader shader)
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private Matrix4x4 _view;
    private Matrix4x4 _projection;

    /// <summary>Binds the shader and takes the camera's matrices; call inside the 3D mode, after the projection is set.</summary>
    public void Begin()
    {
        _view = Rlgl.GetMatrixModelview();
        _projection = Rlgl.GetMatrixProjection();
        Rlgl.EnableShader(shader.Shader.Id);
    }

    public void Draw(in MeshDraw d)
    {
        var color = new Vector4(d.Color.R / 255f, d.Color.G / 255f, d.Color.B / 255f, d.Color.A / 255f);
        Rlgl.SetUniform(shader.ColorLoc, &color, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniformMatrix(shader.NormalLoc, Raymath.MatrixTranspose(Raymath.MatrixInvert(d.Model)));
        Rlgl.SetUniformMatrix(shader.MvpLoc, Raymath.MatrixMultiply(Raymath.MatrixMultiply(d.Model, _view), _projection));
        if (d.Mirrored)
        {
            Rlgl.SetCullFace(CullBack);
        }
        var mesh = meshes[d.Mesh];
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices is not null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
        if (d.Mirrored)
        {
            Rlgl.SetCullFace(CullFront);
        }
    }

    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }
}
