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
/// </summary>
internal static class GameWindow
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string Title = "Ringfall";

    private const string NoDisplay = "The window could not be opened. Is there a display? (On a machine without one, run under xvfb-run.)";
    private const int MinWidth = 480;
    private const int MinHeight = 270;

    public static int Run(GameSession session, LaunchOptions options)
    {
        var log = session.Log;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // The window library crashes outright when it finds no display, so say why before it tries.
            log.Error(NoDisplay);
            return ExitCodes.Failure;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: on a software rasteriser it cost more than half the frame rate (measured 390 → 190 fps).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error(NoDisplay);
            return ExitCodes.Failure;
        }
        try
        {
            // Escape belongs to the game (menus), not to the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            using var renderer = new FrameRenderer(FontSet.Load(ContentPaths.Fonts, log));
            IInputDevice device = new RaylibInputDevice();
            if (options.Input is { } script)
            {
                device = new ScriptedInputDevice(device, script);
            }
            var stepper = new FrameStepper(session.Runtime, new InputFeeder(device));
            using var sound = SoundPlayer.Open(new RaylibAudioBackend(), log);
            stepper.FrameDone = sound.Play;
            return options.Screenshot is string path
                ? RunForScreenshot(stepper, renderer, path, options.Frames ?? 1, log)
                : RunInteractive(stepper, renderer, session, log);
        }
        finally
        {
            Raylib.CloseWindow();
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
            if (i == frames)
            {
                // Reported before the read-back, whose image buffers are not part of a frame's cost.
                stats.Report(log);
                var problem = ScreenshotWriter.Save(path);
                if (problem is not null)
                {
                    Raylib.EndDrawing();
                    log.Error($"Could not save the screenshot to {path}: {problem}");
                    return ExitCodes.Failure;
                }
            }
            Raylib.EndDrawing();
            stats.Count(log);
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

        public void Count(Log log)
        {
            _frames++;
            if (_frames == 1)
            {
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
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
