using System.Numerics;
using Raylib_cs;
using Ringfall.Desktop.Rendering;
using Ringfall.Desktop.Tests.Support;
using Rect = Ringfall.Engine.UI.Rect;
using RlColor = Raylib_cs.Color;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// The window bench compares the game with a replay of its recorded 2D calls; a call drawn past the recorder, or a
/// transform left out of it, would make the replay draw a different frame. Opens a small window in this process.
/// </summary>
public sealed unsafe class Draw2DReplayTests
{
    private const int Width = 160;
    private const int Height = 120;

    private static readonly RlColor s_background = new(10, 12, 16, 255);

    [SkippableFact]
    public void A_recorded_heart_and_turned_shapes_replay_to_the_same_pixels()
    {
        Skip.If(!GameProcess.HasDisplay, "no DISPLAY in the test process (run the tests under xvfb-run to include this one)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Ringfall replay test");
        try
        {
            var draw = new Draw2D { Recording = [] };
            using var sprites = new SpritePainter();

            Raylib.BeginDrawing();
            var drawn = Frame(() =>
            {
                Assert.True(sprites.TryDraw(draw, "heart", new Rect(8, 8, 64, 64), new RlColor(230, 40, 60, 255)));
                draw.BeginTurn(new Vector2(115, 60), 30f);
                draw.Rectangle(new Rectangle(90, 50, 50, 20), RlColor.White);
                draw.EndTurn();
                // Square again once the turn ends.
                draw.Rectangle(new Rectangle(90, 95, 50, 15), RlColor.SkyBlue);
            });
            var recording = draw.Recording;
            draw.Recording = null;
            var replayed = Frame(() =>
            {
                foreach (var d in recording)
                {
                    Draw2D.Replay(d);
                }
            });
            Raylib.EndDrawing();

            Assert.Equal(
                [UiDrawKind.Texture, UiDrawKind.BeginTurn, UiDrawKind.Rectangle, UiDrawKind.EndTurn, UiDrawKind.Rectangle],
                recording.Select(d => d.Kind));
            // The heart's soft rim and the turned bar's edges: far more than the three flat colours of a frame drawn square.
            Assert.True(drawn.Distinct().Count() > 20, "the frame drawn holds too few colours to have the heart and the turned bar");
            // Turned clockwise, the bar's left end rises above its unturned top edge (y 50).
            Assert.Equal(Pack(RlColor.White), drawn[(42 * Width) + 100]);
            Assert.Equal(drawn, replayed);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static uint Pack(RlColor c) => (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));

    /// <summary>Clears, draws, and reads the screen back (the batch flushed first, as a screenshot does).</summary>
    private static uint[] Frame(Action drawing)
    {
        Raylib.ClearBackground(s_background);
        drawing();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            return new ReadOnlySpan<uint>(image.Data, image.Width * image.Height).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
