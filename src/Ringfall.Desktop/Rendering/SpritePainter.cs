using System.Numerics;
using Raylib_cs;
using Ringfall.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Ringfall.Desktop.Rendering;

/// <summary>The few named sprites the UI uses, drawn as vector shapes tinted with the image's colour.</summary>
internal static class SpritePainter
{
    public static bool TryDraw(string sprite, Rect rect, RlColor color)
    {
        switch (sprite)
        {
            case "circle":
                Raylib.DrawCircleV(rect.Center, MathF.Min(rect.Width, rect.Height) * 0.5f, color);
                return true;
            case "coin":
                DrawCoin(rect, color);
                return true;
            case "heart":
                DrawHeart(rect, color);
                return true;
            default:
                return false;
        }
    }

    private static void DrawCoin(Rect rect, RlColor color)
    {
        var r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        Raylib.DrawCircleV(rect.Center, r, Colors.Shade(color, 0.75f));
        Raylib.DrawCircleV(rect.Center, r * 0.8f, color);
        Raylib.DrawCircleV(rect.Center + new Vector2(-r * 0.25f, -r * 0.25f), r * 0.22f, Colors.Shade(color, 1.25f));
    }

    private static void DrawHeart(Rect rect, RlColor color)
    {
        var s = MathF.Min(rect.Width, rect.Height);
        var c = rect.Center;
        var lobe = s * 0.26f;
        var left = c + new Vector2(-s * 0.22f, -s * 0.12f);
        var right = c + new Vector2(s * 0.22f, -s * 0.12f);
        Raylib.DrawCircleV(left, lobe, color);
        Raylib.DrawCircleV(right, lobe, color);
        // Counter-clockwise on screen (y down), or the triangle is culled.
        Raylib.DrawTriangle(
            c + new Vector2(-s * 0.47f, -s * 0.04f),
            c + new Vector2(0f, s * 0.44f),
            c + new Vector2(s * 0.47f, -s * 0.04f),
            color);
    }
}
