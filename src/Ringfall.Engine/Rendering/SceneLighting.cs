using System.Numerics;

namespace Ringfall.Engine.Rendering;

/// <summary>One directional light and an ambient term for the whole scene.</summary>
public sealed class SceneLighting
{
    /// <summary>Direction the light travels in (towards the ground).</summary>
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color LightColor { get; set; } = new(255, 246, 230);
    public Color Ambient { get; set; } = new(96, 104, 128);
}
