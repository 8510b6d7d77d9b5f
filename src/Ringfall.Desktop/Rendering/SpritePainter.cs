using System.Numerics;
using Raylib_cs;
using Ringfall.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Ringfall.Desktop.Rendering;

/// <summary>The few named sprites the UI uses, drawn as vector shapes tinted with the image's colour.</summary>
internal static class SpritePainter
{
    public static bool TryDraw(Draw2D draw, string sprite, Rect rect, RlColor color)
    {
        switch (sprite)
        {
            case "circle":
                draw.Circle(rect.Center, MathF.Min(rect.Width, rect.Height) * 0.5f, color);
                return true;
            case "coin":
                DrawCoin(draw, rect, color);
                return true;
            case "heart":
                DrawHeart(draw, rect, color);
                return true;
            default:
                return false;
        }
    }

    private static void DrawCoin(Draw2D draw, Rect rect, RlColor color)
    {
        var r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        draw.Circle(rect.Center, r, Colors.Shade(color, 0.75f));
        draw.Circle(rect.Center, r * 0.8f, color);
        draw.Circle(rect.Center + new Vector2(-r * 0.25f, -r * 0.25f), r * 0.22f, Colors.Shade(color, 1.25f));
    }

    private static void DrawHeart(Draw2D draw, Rect rect, RlColor color)
    {
        var s = MathF.Min(rect.Width, rect.Height);
        var c = rect.Center;
        var lobe = s * 0.26f;
        var left = c + new Vector2(-s * 0.22f, -s * 0.12f);
        var right = c + new Vector2(s * 0.22f, -s * 0.12f);
        draw.Circle(left, lobe, color);
        draw.Circle(right, lobe, color);
        // Counter-clockwise on screen (y down), or the triangle is culled.
        draw.Triangle(
            c + new Vector2(-s * 0.47f, -s * 0.04f),
            c + new Vector2(0f, s * 0.44f),
            c + new Vector2(s * 0.47f, -s * 0.04f),
            color);
    }
}
