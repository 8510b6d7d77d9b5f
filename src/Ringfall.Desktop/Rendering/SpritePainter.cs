/*
 * Maps a sprite name to shapes drawn through the caller's Draw2D, and returns whether the name was
 * known so that UiRenderer can draw a plain or rounded rectangle instead.
 */
using System.Numerics;
using Raylib_cs;
using Ringfall.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Ringfall.Desktop.Rendering;

/// <summary>The few named sprites the UI uses, drawn as vector shapes (the heart as a smooth picture) tinted with the image's colour.</summary>
internal sealed class SpritePainter : IDisposable
{
    private readonly HeartTexture _heart = new();

    public bool TryDraw(Draw2D draw, string sprite, Rect rect, RlColor color)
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
                _heart.Draw(draw, rect, color);
                return true;
            // Nothing has been drawn at this point; names match exactly, so "Coin" also ends up
            // here.
            default:
                return false;
        }
    }

    private static void DrawCoin(Draw2D draw, Rect rect, RlColor color)
    {
        // In a 40×30 rectangle r is 15: a darker rim of 15, a face of 12, then a highlight of 3.3
        // set 3.75 left and up, each painted over the last.
        var r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        draw.Circle(rect.Center, r, Colors.Shade(color, 0.75f));
        draw.Circle(rect.Center, r * 0.8f, color);
        draw.Circle(rect.Center + new Vector2(-r * 0.25f, -r * 0.25f), r * 0.22f, Colors.Shade(color, 1.25f));
    }

    public void Dispose() => _heart.Dispose();
}
