using Ringfall.Desktop.Input;
using Ringfall.Engine;
using Ringfall.Engine.Timing;

namespace Ringfall.Desktop;

/// <summary>
/// The window's side of a frame, kept apart from drawing: tell the runtime the window's size, copy the
/// input in, and run one <see cref="GameRuntime.Tick"/> with the frame's duration clamped. The same
/// steps drive the game whether a window is open or a test feeds a fake device.
/// </summary>
internal sealed class FrameStepper(GameRuntime runtime, InputFeeder input)
{
    /// <summary>The fixed frame used when frames are stepped rather than timed (screenshots).</summary>
    public const float FixedFrameSeconds = 1f / 60f;

    public GameRuntime Runtime => runtime;

    /// <summary>Called after each frame with the sounds it asked for; the window plays them.</summary>
    public Action<Engine.Audio.SoundRequests>? FrameDone { get; set; }

    public void Step(float measuredSeconds, int windowWidth, int windowHeight)
    {
        runtime.Screen.Width = Math.Max(1, windowWidth);
        runtime.Screen.Height = Math.Max(1, windowHeight);
        input.Feed(runtime.Input);
        runtime.Tick(Clamp(measuredSeconds));
        FrameDone?.Invoke(runtime.Sounds);
    }

    /// <summary>A stall (a dragged window, a breakpoint) counts as at most one long frame, never as a burst of physics.</summary>
    public static float Clamp(float seconds) =>
        float.IsNaN(seconds) || seconds < 0f ? 0f : Math.Min(seconds, GameClock.MaxFrameSeconds);
}
