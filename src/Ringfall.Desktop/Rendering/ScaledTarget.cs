using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The off-screen target the 3D scene is drawn into when the render resolution differs from the window's;
/// stretched over the window with a bilinear filter (clamped at the edges so no seam wraps round).
/// </summary>
internal sealed class ScaledTarget : IDisposable
{
    private const int MaxSide = 8192;

    private RenderTexture2D _texture;
    private bool _loaded;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The 3D viewport for this frame: the render size when it is set and differs from the window's.</summary>
    public static bool IsWanted(int renderWidth, int renderHeight, int windowWidth, int windowHeight) =>
        renderWidth > 0 && renderHeight > 0 && (renderWidth != windowWidth || renderHeight != windowHeight);

    public void Begin(int width, int height)
    {
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        if (!_loaded || width != Width || height != Height)
        {
            Unload();
            _texture = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_texture.Texture, TextureWrap.Clamp);
            _loaded = true;
            Width = width;
            Height = height;
        }
        Raylib.BeginTextureMode(_texture);
    }

    public static void End() => Raylib.EndTextureMode();

    /// <summary>Draws the finished image over the whole window (render textures are stored upside down).</summary>
    public void Present(int windowWidth, int windowHeight)
    {
        var source = new Rectangle(0, 0, Width, -Height);
        var dest = new Rectangle(0, 0, windowWidth, windowHeight);
        Raylib.DrawTexturePro(_texture.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private void Unload()
    {
        if (_loaded)
        {
            Raylib.UnloadRenderTexture(_texture);
            _loaded = false;
        }
    }

    public void Dispose() => Unload();
}
