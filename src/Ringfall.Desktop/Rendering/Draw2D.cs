using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The library's 2D calls the UI is drawn with, in one place, so a frame's calls can be recorded and replayed
/// on their own (the window bench compares the game with that replay).
/// </summary>
internal sealed class Draw2D
{
    public const int CornerSegments = 8;

    /// <summary>When set, every call is also appended here.</summary>
    public List<UiDraw>? Recording { get; set; }

    public void Rectangle(Rectangle r, RlColor color)
    {
        Recording?.Add(new UiDraw(UiDrawKind.Rectangle, r, 0f, 0f, default, default, default, 0f, 0, default, color));
        Raylib.DrawRectangleRec(r, color);
    }

    public void Rounded(Rectangle r, float roundness, RlColor color)
    {
        Recording?.Add(new UiDraw(UiDrawKind.Rounded, r, roundness, 0f, default, default, default, 0f, 0, default, color));
        Raylib.DrawRectangleRounded(r, roundness, CornerSegments, color);
    }

    public void RoundedLines(Rectangle r, float roundness, float thickness, RlColor color)
    {
        Recording?.Add(new UiDraw(UiDrawKind.RoundedLines, r, roundness, thickness, default, default, default, 0f, 0, default, color));
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, CornerSegments, thickness, color);
    }

    public void Circle(Vector2 centre, float radius, RlColor color)
    {
        Recording?.Add(new UiDraw(UiDrawKind.Circle, default, 0f, 0f, centre, default, default, radius, 0, default, color));
        Raylib.DrawCircleV(centre, radius, color);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        Recording?.Add(new UiDraw(UiDrawKind.Triangle, default, 0f, 0f, a, b, c, 0f, 0, default, color));
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// One glyph, <paramref name="index"/> being its place in the font: drawn from the atlas as the library's glyph
    /// call draws it, without that call's search for the glyph.
    /// </summary>
    public unsafe void Glyph(Font font, int index, int codePoint, Vector2 at, float size, RlColor color)
    {
        Recording?.Add(new UiDraw(UiDrawKind.Glyph, default, 0f, 0f, at, default, default, size, codePoint, font, color));
        var scale = size / font.BaseSize;
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        var pad = (float)font.GlyphPadding;
        var target = new Rectangle(at.X + glyph.OffsetX * scale - pad * scale, at.Y + glyph.OffsetY * scale - pad * scale,
            (rec.Width + 2f * pad) * scale, (rec.Height + 2f * pad) * scale);
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        Raylib.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, color);
    }

    /// <summary>The <paramref name="source"/> part of a texture stretched over <paramref name="target"/>, tinted.</summary>
    public void Texture(Texture2D texture, Rectangle source, Rectangle target, RlColor color)
    {
        Recording?.Add(new UiDraw(UiDrawKind.Texture, target, 0f, 0f, default, default, default, 0f, 0, default, color, source, texture));
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// Turns what is drawn until <see cref="EndTurn"/> by <paramref name="degrees"/> (clockwise on screen) about
    /// <paramref name="centre"/>. The batch takes the transform with each vertex, so it applies as the calls are queued.
    /// </summary>
    public void BeginTurn(Vector2 centre, float degrees)
    {
        Recording?.Add(new UiDraw(UiDrawKind.BeginTurn, default, 0f, 0f, centre, default, default, degrees, 0, default, default));
        PushTurn(centre, degrees);
    }

    public void EndTurn()
    {
        Recording?.Add(new UiDraw(UiDrawKind.EndTurn, default, 0f, 0f, default, default, default, 0f, 0, default, default));
        Rlgl.PopMatrix();
    }

    private static void PushTurn(Vector2 centre, float degrees)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        Rlgl.Translatef(-centre.X, -centre.Y, 0f);
    }

    /// <summary>Plays a recorded call again, with the same library call.</summary>
    public static void Replay(in UiDraw d)
    {
        switch (d.Kind)
        {
            case UiDrawKind.Rectangle:
                Raylib.DrawRectangleRec(d.Rect, d.Color);
                break;
            case UiDrawKind.Rounded:
                Raylib.DrawRectangleRounded(d.Rect, d.Roundness, CornerSegments, d.Color);
                break;
            case UiDrawKind.RoundedLines:
                Raylib.DrawRectangleRoundedLinesEx(d.Rect, d.Roundness, CornerSegments, d.Thickness, d.Color);
                break;
            case UiDrawKind.Circle:
                Raylib.DrawCircleV(d.A, d.Size, d.Color);
                break;
            case UiDrawKind.Triangle:
                Raylib.DrawTriangle(d.A, d.B, d.C, d.Color);
                break;
            case UiDrawKind.Glyph:
                Raylib.DrawTextCodepoint(d.Font, d.CodePoint, d.A, d.Size, d.Color);
                break;
            case UiDrawKind.Texture:
                Raylib.DrawTexturePro(d.Texture, d.Source, d.Rect, Vector2.Zero, 0f, d.Color);
                break;
            case UiDrawKind.BeginTurn:
                PushTurn(d.A, d.Size);
                break;
            case UiDrawKind.EndTurn:
                Rlgl.PopMatrix();
                break;
        }
    }
}
