using Raylib_cs;
using Ringfall.Engine;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Draws one whole frame of what the runtime holds: the 3D scene through the main camera (at the render
/// resolution), then the UI at the window's full size. Call between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private static readonly Raylib_cs.Color s_noCamera = new(18, 20, 28, 255);

    private readonly SceneRenderer _scene = new();
    private readonly ScaledTarget _target = new();
    private readonly FontSet _fonts;
    private readonly UiRenderer _ui;

    public FrameRenderer(FontSet fonts)
    {
        _fonts = fonts;
        _ui = new UiRenderer(new TextPainter(fonts, Draw2D), Draw2D);
    }

    /// <summary>The UI's 2D calls; recording them lets the window bench replay a frame's.</summary>
    public Draw2D Draw2D { get; } = new();

    public SceneRenderer Scene => _scene;

    public void Draw(GameRuntime runtime, int windowWidth, int windowHeight)
    {
        var screen = runtime.Screen;
        var scaled = ScaledTarget.IsWanted(screen.RenderWidth, screen.RenderHeight, windowWidth, windowHeight);
        var viewWidth = scaled ? screen.RenderWidth : windowWidth;
        var viewHeight = scaled ? screen.RenderHeight : windowHeight;
        var camera = runtime.ActiveScene.MainCamera;
        SceneView? view = camera is null ? null : new SceneView(camera, viewWidth, viewHeight, windowWidth, windowHeight);

        if (view is SceneView v)
        {
            var background = Colors.ToRender(v.Background);
            if (scaled)
            {
                _target.Begin(viewWidth, viewHeight);
                Raylib.ClearBackground(background);
                _scene.Draw(runtime, v);
                ScaledTarget.End();
                Raylib.ClearBackground(background);
                _target.Present(windowWidth, windowHeight);
            }
            else
            {
                Raylib.ClearBackground(background);
                _scene.Draw(runtime, v);
            }
        }
        else
        {
            Raylib.ClearBackground(s_noCamera);
        }
        _ui.Draw(runtime, view);
    }

    public void Dispose()
    {
        _scene.Dispose();
        _target.Dispose();
        _ui.Dispose();
        _fonts.Dispose();
    }
}
