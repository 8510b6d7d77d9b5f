using System.Numerics;
using Raylib_cs;
using Rect = Ringfall.Engine.UI.Rect;
using RlColor = Raylib_cs.Color;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The heart as a white picture with soft edges, made once and tinted on drawing. Drawn as circles and a triangle
/// its outline stair-stepped at HUD size; a supersampled picture with mipmaps stays smooth at any window size.
/// </summary>
internal sealed class HeartTexture : IDisposable
{
    public const int Side = 128;
    private const int Samples = 4;
    private const float Lobe = 0.26f;

    private Texture2D _texture;
    private bool _loaded;

    /// <summary>Draws the heart over the square centred in <paramref name="rect"/>, as wide as its shorter side.</summary>
    public void Draw(Draw2D draw, Rect rect, RlColor color)
    {
        if (!_loaded)
        {
            Load();
        }
        var s = MathF.Min(rect.Width, rect.Height);
        var c = rect.Center;
        var dest = new Rectangle(c.X - s * 0.5f, c.Y - s * 0.5f, s, s);
        draw.Texture(_texture, new Rectangle(0, 0, Side, Side), dest, color);
    }

    /// <summary>
    /// Whether a point of the unit square centred on the origin (y down) lies in the heart: two lobes over a
    /// point facing down, the shape the HUD has always had.
    /// </summary>
    private static bool Contains(float x, float y)
    {
        var left = new Vector2(x + 0.22f, y + 0.12f);
        var right = new Vector2(x - 0.22f, y + 0.12f);
        if (left.LengthSquared() <= Lobe * Lobe || right.LengthSquared() <= Lobe * Lobe)
        {
            return true;
        }
        return y >= -0.04f && y <= 0.44f && MathF.Abs(x) <= 0.47f * (0.44f - y) / 0.48f;
    }

    /// <summary>The share of a texel of the picture the heart covers, from a grid of samples inside it.</summary>
    public static float Coverage(int column, int row)
    {
        var inside = 0;
        for (var i = 0; i < Samples; i++)
        {
            for (var j = 0; j < Samples; j++)
            {
                var x = (column + (i + 0.5f) / Samples) / Side - 0.5f;
                var y = (row + (j + 0.5f) / Samples) / Side - 0.5f;
                if (Contains(x, y))
                {
                    inside++;
                }
            }
        }
        return inside / (float)(Samples * Samples);
    }

    private void Load()
    {
        // White everywhere, even where clear, so filtering never darkens the rim.
        var image = Raylib.GenImageColor(Side, Side, new RlColor(255, 255, 255, 0));
        for (var row = 0; row < Side; row++)
        {
            for (var column = 0; column < Side; column++)
            {
                var alpha = (byte)MathF.Round(Coverage(column, row) * 255f);
                if (alpha > 0)
                {
                    Raylib.ImageDrawPixel(ref image, column, row, new RlColor((byte)255, (byte)255, (byte)255, alpha));
                }
            }
        }
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref _texture);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        _loaded = true;
    }

    public void Dispose()
    {
        if (_loaded)
        {
            Raylib.UnloadTexture(_texture);
            _loaded = false;
        }
    }
}
