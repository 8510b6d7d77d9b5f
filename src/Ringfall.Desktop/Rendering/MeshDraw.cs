using System.Numerics;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// One mesh draw of a frame, worked out and ready for the library: the mesh (an index into
/// <see cref="PrimitiveMeshes"/>), its model matrix as the draw call takes it, its colour and shader mode, and
/// whether it is mirrored (which flips the faces to cull).
/// </summary>
internal readonly record struct MeshDraw(int Mesh, Matrix4x4 Model, Raylib_cs.Color Color, int Mode, bool Mirrored);
