namespace Ringfall.Engine;

/// <summary>The window's size and the 3D render resolution.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Size the 3D scene is rendered at; 0 means the window size.</summary>
    public int RenderWidth { get; private set; }
    public int RenderHeight { get; private set; }
    public bool FullScreen { get; private set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        RenderWidth = Math.Max(0, width);
        RenderHeight = Math.Max(0, height);
        FullScreen = fullScreen;
        ResolutionChanged?.Invoke();
    }

    public event Action? ResolutionChanged;

    /// <summary>Whether the player wants the window fullscreen; the window follows it.</summary>
    public bool WindowFullscreen { get; set; }
}
