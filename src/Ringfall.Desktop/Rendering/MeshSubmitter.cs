using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Draws placed meshes with the shader kept bound from one draw to the next while the mode stays the same. The library's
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
    private int _mode;
    private int _colorLoc, _normalLoc, _mvpLoc;

    /// <summary>Takes the camera's matrices; call inside the 3D mode, after the projection is set.</summary>
    public void Begin()
    {
        _view = Rlgl.GetMatrixModelview();
        _projection = Rlgl.GetMatrixProjection();
        _mode = -1;
    }

    public void Draw(in MeshDraw d)
    {
        if (d.Mode != _mode)
        {
            _mode = d.Mode;
            var program = shader.For(_mode);
            Rlgl.EnableShader(program.Id);
            _colorLoc = LitShader.ColorLoc(program);
            _normalLoc = LitShader.NormalLoc(program);
            _mvpLoc = LitShader.MvpLoc(program);
        }
        var color = new Vector4(d.Color.R / 255f, d.Color.G / 255f, d.Color.B / 255f, d.Color.A / 255f);
        Rlgl.SetUniform(_colorLoc, &color, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniformMatrix(_normalLoc, Raymath.MatrixTranspose(Raymath.MatrixInvert(d.Model)));
        Rlgl.SetUniformMatrix(_mvpLoc, Raymath.MatrixMultiply(Raymath.MatrixMultiply(d.Model, _view), _projection));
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
