using System.Numerics;
using System.Text;
using Raylib_cs;
using Ringfall.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Lays out and draws label text: one or more lines, each aligned inside the label's rectangle, the block
/// centred vertically. Glyphs are drawn one by one so no per-frame text buffers are marshalled.
/// </summary>
internal sealed unsafe class TextPainter(FontSet fonts, Draw2D draw)
{
    private const float LineGap = 1.15f;

    // Eight directions around each glyph: enough for a closed rim at the rim widths the labels use.
    private static readonly Vector2[] s_rim =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    /// <summary>Width of an outline in pixels at <paramref name="pixelSize"/>: about a fourteenth of the size, at least one pixel.</summary>
    public static float OutlineWidth(float pixelSize) => MathF.Max(1f, MathF.Round(pixelSize / 14f));

    private readonly Dictionary<long, int> _glyphIndex = [];

    public void Draw(string text, Rect rect, float pixelSize, TextAlign align, RlColor color, bool shadow, bool bold)
        => Draw(text, rect, pixelSize, align, color, shadow, bold, default);

    /// <param name="outline">Colour of a rim round the glyphs; transparent for none.</param>
    /// <param name="tiltDegrees">Turn of the text about the rectangle's centre, clockwise on screen.</param>
    public void Draw(string text, Rect rect, float pixelSize, TextAlign align, RlColor color, bool shadow, bool bold, RlColor outline,
        float tiltDegrees = 0f)
    {
        if (string.IsNullOrEmpty(text) || pixelSize < 1f || color.A == 0)
        {
            return;
        }
        if (tiltDegrees == 0f)
        {
            DrawLines(text, rect, pixelSize, align, color, shadow, bold, outline);
            return;
        }
        draw.BeginTurn(rect.Center, tiltDegrees);
        DrawLines(text, rect, pixelSize, align, color, shadow, bold, outline);
        draw.EndTurn();
    }

    private void DrawLines(string text, Rect rect, float pixelSize, TextAlign align, RlColor color, bool shadow, bool bold, RlColor outline)
    {
        var rim = OutlineWidth(pixelSize);
        var font = fonts.Pick(pixelSize, bold);
        var lineCount = CountLines(text);
        var lineHeight = pixelSize * LineGap;
        var blockHeight = pixelSize + (lineCount - 1) * lineHeight;
        var y = rect.Y + (rect.Height - blockHeight) * 0.5f;
        var shadowOffset = MathF.Max(1f, pixelSize / 18f);
        var shadowColor = new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));

        var rest = text.AsSpan();
        while (true)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            var width = Measure(font, line, pixelSize);
            var x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) * 0.5f,
            };
            if (shadow)
            {
                var shadowAt = outline.A > 0 ? rim + shadowOffset : shadowOffset;
                DrawLine(font, line, new Vector2(x + shadowAt, y + shadowAt), pixelSize, shadowColor);
            }
            if (outline.A > 0)
            {
                foreach (var d in s_rim)
                {
                    DrawLine(font, line, new Vector2(x, y) + d * rim, pixelSize, outline);
                }
            }
            DrawLine(font, line, new Vector2(x, y), pixelSize, color);
            if (end < 0)
            {
                break;
            }
            rest = rest[(end + 1)..];
            y += lineHeight;
        }
    }

    /// <summary>Width of one line in pixels at <paramref name="pixelSize"/>, the way the glyphs will be placed.</summary>
    public float Measure(Font font, ReadOnlySpan<char> line, float pixelSize)
    {
        var scale = pixelSize / font.BaseSize;
        var width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            width += Advance(font, GlyphIndex(font, rune.Value)) * scale;
        }
        return width;
    }

    private void DrawLine(Font font, ReadOnlySpan<char> line, Vector2 at, float pixelSize, RlColor color)
    {
        var scale = pixelSize / font.BaseSize;
        foreach (var rune in line.EnumerateRunes())
        {
            var index = GlyphIndex(font, rune.Value);
            if (rune.Value != ' ' && rune.Value != '\t' && rune.Value != '\r')
            {
                draw.Glyph(font, index, rune.Value, at, pixelSize, color);
            }
            at.X += Advance(font, index) * scale;
        }
    }

    private static float Advance(Font font, int index)
    {
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
    }

    /// <summary>The library looks a glyph up by walking the whole atlas; the UI shows the same few characters every frame.</summary>
    private int GlyphIndex(Font font, int codePoint)
    {
        var key = ((long)font.Texture.Id << 32) | (uint)codePoint;
        if (!_glyphIndex.TryGetValue(key, out var index))
        {
            index = Raylib.GetGlyphIndex(font, codePoint);
            _glyphIndex[key] = index;
        }
        return index;
    }

    private static int CountLines(string text)
    {
        var count = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                count++;
            }
        }
        return count;
    }
}
