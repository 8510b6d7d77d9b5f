using Raylib_cs;
using Ringfall.Desktop.Rendering;
using Ringfall.Engine.Diagnostics;

namespace Ringfall.Desktop.Window;

/// <summary>
/// The game window, opened and made ready to draw (fonts baked, shader and meshes built) on the thread that will
/// draw in it. Opening it is the longest wait of a start, so it runs while the game itself starts on another
/// thread; what it has to report waits for the game's log.
/// </summary>
internal sealed class OpenedWindow : IDisposable
{
    private const int MinWidth = 480;
    private const int MinHeight = 270;

    private readonly MemoryLogSink _lines;
    private bool _disposed;

    private OpenedWindow(FrameRenderer renderer, MemoryLogSink lines)
    {
        Renderer = renderer;
        _lines = lines;
    }

    public FrameRenderer Renderer { get; }

    /// <summary>Whether a window can be opened at all here.</summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Opens the window; none where there is no display or the window library could not open one.
    /// <paramref name="fonts"/> is the UI font being baked meanwhile; the window uploads it once it is open.
    /// </summary>
    public static OpenedWindow? Open(Task<FontBake> fonts)
    {
        if (!HasDisplay)
        {
            // The window library crashes outright when it finds no display, so it is not asked.
            fonts.ContinueWith(static t => t.Result.Dispose(), TaskScheduler.Default);
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: on a software rasteriser it cost more than half the frame rate (measured 390 → 190 fps).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(GameWindow.Width, GameWindow.Height, GameWindow.Title);
        if (!Raylib.IsWindowReady())
        {
            fonts.ContinueWith(static t => t.Result.Dispose(), TaskScheduler.Default);
            return null;
        }
        // Escape belongs to the game (menus), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        var lines = new MemoryLogSink();
        FontSet set;
        using (var bake = fonts.GetAwaiter().GetResult())
        {
            set = FontSet.Load(bake, new Log().AddSink(lines));
        }
        return new OpenedWindow(new FrameRenderer(set), lines);
    }

    /// <summary>Passes on what opening the window had to say, now that the game's log exists.</summary>
    public void Report(Log log)
    {
        foreach (var (level, line) in _lines.Lines)
        {
            log.Write(level, line);
        }
        _lines.Lines.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
