using System.Diagnostics;
using Raylib_cs;
using System.Runtime.InteropServices;
using Ringfall.Desktop.Audio;
using Ringfall.Desktop.Input;
using Ringfall.Desktop.Launch;
using Ringfall.Desktop.Rendering;
using Ringfall.Engine.Diagnostics;

namespace Ringfall.Desktop.Window;

/// <summary>
/// The game window: each frame the input goes in, the runtime ticks, and the scene and UI are drawn.
/// With a screenshot requested it steps a fixed number of fixed-length frames, saves the last and closes.
/// The window itself is opened beforehand (<see cref="OpenedWindow"/>), while the game starts.
/// </summary>
internal static class GameWindow
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string Title = "Ringfall";

    private const string NoDisplay = "The window could not be opened. Is there a display? (On a machine without one, run under xvfb-run.)";

    /// <summary>
    /// Runs the game in <paramref name="window"/>, which it closes at the end; none means it could not be opened.
    /// <paramref name="sound"/> plays each frame's sounds (opened while the window was, and closed by the caller).
    /// </summary>
    public static int Run(GameSession session, LaunchOptions options, OpenedWindow? window, SoundPlayer? sound)
    {
        if (window is null)
        {
            session.Log.Error(NoDisplay);
            return ExitCodes.Failure;
        }
        using (window)
        {
            window.Report(session.Log);
            IInputDevice device = new RaylibInputDevice();
            if (options.Input is { } script)
            {
                device = new ScriptedInputDevice(device, script);
            }
            var stepper = new FrameStepper(session.Runtime, new InputFeeder(device));
            stepper.FrameDone = sound is null ? null : sound.Play;
            return options.Screenshot is string path
                ? RunForScreenshot(stepper, window.Renderer, path, options.Frames ?? 1, session.Log)
                : RunInteractive(stepper, window.Renderer, session, session.Log);
        }
    }

    private static int RunInteractive(FrameStepper stepper, FrameRenderer renderer, GameSession session, Log log)
    {
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
        var stats = new FrameStats();
        var runtime = stepper.Runtime;
        // A terminated process stops like a closed window: at the end of a frame, with every store write whole.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            runtime.RequestQuit("the process was asked to terminate (SIGTERM)");
        });
        var minimised = false;
        string? stopReason = null;
        while (stopReason is null)
        {
            // A minimised window covers the game: the social SDK's hide handler pauses play until it comes back.
            if (Raylib.IsWindowMinimized() != minimised)
            {
                minimised = !minimised;
                session.Social.SetGameShown(!minimised);
            }
            stepper.Step(Raylib.GetFrameTime(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            FollowFullscreen(runtime.Screen.WindowFullscreen);
            DrawFrame(stepper, renderer);
            Raylib.EndDrawing();
            stats.Count(log);
            stopReason = runtime.QuitReason ?? (Raylib.WindowShouldClose() ? "the window was closed" : null);
        }
        stats.Report(log);
        log.Info($"Stopping: {stopReason}.");
        return ExitCodes.Ok;
    }

    private static int RunForScreenshot(FrameStepper stepper, FrameRenderer renderer, string path, int frames, Log log)
    {
        // As fast as the machine goes: the frames are stepped at a fixed 1/60 s, so the picture is the same.
        Raylib.SetTargetFPS(0);
        var stats = new FrameStats();
        for (var i = 1; i <= frames; i++)
        {
            stepper.Step(FrameStepper.FixedFrameSeconds, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            DrawFrame(stepper, renderer);
            var readBack = TimeSpan.Zero;
            if (i == frames)
            {
                // Reported before the read-back, whose image buffers are not part of a frame's cost.
                stats.Report(log);
                var saving = Stopwatch.StartNew();
                var problem = ScreenshotWriter.Save(path);
                readBack = saving.Elapsed;
                if (problem is not null)
                {
                    Raylib.EndDrawing();
                    log.Error($"Could not save the screenshot to {path}: {problem}");
                    return ExitCodes.Failure;
                }
            }
            Raylib.EndDrawing();
            stats.Count(log, readBack);
        }
        log.Info($"Screenshot saved to {Path.GetFullPath(path)} after {frames} frames.");
        return ExitCodes.Ok;
    }

    private static void FollowFullscreen(bool wanted)
    {
        if (Raylib.IsWindowFullscreen() == wanted)
        {
            return;
        }
        if (wanted)
        {
            // Fullscreen at the monitor's own size, so the picture is not stretched.
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(Width, Height);
        }
    }

    private static void DrawFrame(FrameStepper stepper, FrameRenderer renderer)
    {
        Raylib.BeginDrawing();
        renderer.Draw(stepper.Runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Start-up time and frame rate, for the log: what a player would call "slow to start" or "choppy".</summary>
    private sealed class FrameStats
    {
        private readonly Stopwatch _watch = Stopwatch.StartNew();
        private long _frames;
        private long _allocatedAtFirstFrame;

        /// <param name="notShown">Time spent on the frame that a player would not wait for (a screenshot's read-back).</param>
        public void Count(Log log, TimeSpan notShown = default)
        {
            _frames++;
            if (_frames == 1)
            {
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime - notShown;
                log.Info($"First frame shown {sinceStart.TotalMilliseconds:F0} ms after the process started.");
                _allocatedAtFirstFrame = GC.GetAllocatedBytesForCurrentThread();
                _watch.Restart();
            }
        }

        public void Report(Log log)
        {
            var seconds = _watch.Elapsed.TotalSeconds;
            if (_frames > 1 && seconds > 0)
            {
                var allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtFirstFrame;
                log.Info($"Drew {_frames} frames; {(_frames - 1) / seconds:F1} frames per second after the first; "
                    + $"{allocated / (_frames - 1)} bytes allocated per frame.");
            }
        }
    }
}
