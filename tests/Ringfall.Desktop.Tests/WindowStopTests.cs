/*
 * Runs the real game with a window and ends it from inside, through a scripted pause menu, or from
 * outside, with a terminate signal. Both tests start it through GameProcess with a fresh data
 * folder, then check the exit code and the reason in the log left there. The signal test also
 * polls that log to know when to act, and finds the game's process through /proc.
 */
using System.Diagnostics;
using Ringfall.Desktop.Launch;
using Ringfall.Desktop.Tests.Support;

namespace Ringfall.Desktop.Tests;

/// <summary>The real window stopped the ways a player or the system stops it: each exits 0 and the log says why.</summary>
public sealed class WindowStopTests
{
    [SkippableTheory]
    // Pause, four downs to QUIT (the first one shows the focus on RESUME), press it: by keyboard, then by gamepad.
    [InlineData("key", "Escape Down Down Down Down Enter")]
    [InlineData("button", "start down down down down a")]
    public void Quit_from_the_pause_panel_without_the_mouse_exits_0_and_logs_why(string device, string presses)
    {
        RequireWindow();
        using var temp = new TempFolder();
        var script = Path.Combine(temp.Path, "quit.txt");
        // Presses start 4 apart, from 30. Escape becomes "30 key Escape down" and "31 key Escape
        // up", then the first Down starts at 34, so each key is up again before the next. A button
        // needs just one line.
        File.WriteAllLines(script, presses.Split(' ').SelectMany((k, i) => device == "key"
            ? new[] { $"{30 + i * 4} key {k} down", $"{31 + i * 4} key {k} up" }
            : new[] { $"{30 + i * 4} button {k}" }));

        // No frame limit is given: if the menu did not quit the game, Run would end in a
        // TimeoutException.
        var result = GameProcess.Run(["--data-dir", temp.Path, "--scene", "1", "--seed", "1", "--input", script], needsWindow: true);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var log = File.ReadAllText(Path.Combine(temp.Path, GameSession.LogFileName));
        Assert.Contains("Round paused.", log);
        Assert.Contains("Stopping: Quit chosen in the pause menu.", log);
    }

    [SkippableFact]
    public void A_terminate_signal_stops_the_game_at_a_frame_end_with_exit_0_and_whole_settings()
    {
        RequireWindow();
        using var temp = new TempFolder();
        var logPath = Path.Combine(temp.Path, GameSession.LogFileName);

        var result = GameProcess.Run(["--data-dir", temp.Path, "--scene", "1", "--seed", "1"], needsWindow: true, whileRunning: () =>
        {
            var waited = Stopwatch.StartNew();
            // The file may not exist yet, so that is tested before reading. Waiting for the round
            // makes the signal arrive during play, not during startup.
            while (!(File.Exists(logPath) && ReadShared(logPath).Contains("Round started", StringComparison.Ordinal)))
            {
                // Half of the 60 s process timeout, so 30 s.
                Assert.True(waited.Elapsed < GameProcess.Timeout / 2, "the round never started");
                Thread.Sleep(100);
            }
            // The signal goes to the game's own process, since the one started by Run may be the
            // xvfb-run wrapper.
            using var kill = Process.Start("kill", ["-TERM", GamePid(temp.Path).ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        });

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        Assert.Contains("Stopping: the process was asked to terminate (SIGTERM).", ReadShared(logPath));
        // The store was written through its temporary file and a rename: whatever is there parses.
        var prefs = Path.Combine(temp.Path, "prefs.json");
        if (File.Exists(prefs))
        {
            // Parse throws on cut-off JSON, which fails the test.
            using var _ = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
        }
        // A leftover temporary file would mean that a save stopped before its rename.
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp"));
    }

    private static string ReadShared(string path)
    {
        // The sharing flags let the game keep the log open for writing while it is read here.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>The game's own process (not the display wrapper around it): the one running the game with this data folder.</summary>
    private static int GamePid(string dataFolder)
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            // Only the folders in /proc named by a number are processes.
            if (!int.TryParse(Path.GetFileName(dir), out var pid))
            {
                continue;
            }
            try
            {
                // Arguments in cmdline are separated by NUL characters. A process with an empty
                // command line gives a single empty string, which the length test below rejects.
                var args = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
                // The wrapper's command line names the same dll and folder, so the first argument
                // must be dotnet as well. The folder's unique name tells this run from other games
                // running at the same time.
                if (args.Length > 1 && Path.GetFileName(args[0]) == "dotnet" && args.Contains(GameProcess.GameDll) && args.Contains(dataFolder))
                {
                    return pid;
                }
            }
            catch (IOException)
            {
                // Gone while being read.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        throw new InvalidOperationException("the game's process was not found");
    }

    private static void RequireWindow()
    {
        var why = GameProcess.WhyNoWindow;
        // In CI a missing display is a failure, so the tests cannot drop out unnoticed; elsewhere
        // they are skipped.
        if (why is not null && GameProcess.InCi)
        {
            Assert.Fail("CI must run the window tests, but " + why + ".");
        }
        Skip.If(why is not null, "Window test skipped: " + why + ".");
    }
}
