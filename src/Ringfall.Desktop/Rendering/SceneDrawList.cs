namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The 3D draws of one frame in the order they are drawn, one list per pass: opaque shapes, blob shadows
/// (no culling), then translucent shapes back to front and particles (both with depth writes off).
/// </summary>
internal sealed class SceneDrawList
{
    public List<MeshDraw> Opaque { get; } = [];
    public List<MeshDraw> Shadows { get; } = [];
    public List<MeshDraw> Translucent { get; } = [];
    public List<MeshDraw> Particles { get; } = [];

    public int Count => Opaque.Count + Shadows.Count + Translucent.Count + Particles.Count;

    public void Clear()
    {
        Opaque.Clear();
        Shadows.Clear();
        Translucent.Clear();
        Particles.Clear();
    }

    public void CopyTo(SceneDrawList other)
    {
        other.Clear();
        other.Opaque.AddRange(Opaque);
        other.Shadows.AddRange(Shadows);
        other.Translucent.AddRange(Translucent);
        other.Particles.AddRange(Particles);
    }
}
