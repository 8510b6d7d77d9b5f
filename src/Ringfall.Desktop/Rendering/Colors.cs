using System.Numerics;
using EngineColor = Ringfall.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Ringfall.Desktop.Rendering;

/// <summary>Conversions between the engine's colours and the renderer's.</summary>
internal static class Colors
{
    public static RlColor ToRender(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public static RlColor ToRender(EngineColor c, float alphaFactor) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alphaFactor), 0f, 255f));

    /// <summary>RGB in [0, 1] for shader uniforms.</summary>
    public static Vector3 ToVector(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>Scales RGB by <paramref name="factor"/> (above 1 brightens), keeping alpha.</summary>
    public static RlColor Shade(RlColor c, float factor) => new(
        (byte)Math.Clamp(MathF.Round(c.R * factor), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.G * factor), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.B * factor), 0f, 255f),
        c.A);
}
