using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Ringfall.Desktop.Launch;
using Ringfall.Engine.Diagnostics;
using Ringfall.Game.Autoplay;

namespace Ringfall.Desktop.Headless;

/// <summary>
/// <c>--headless</c>: rounds played by the autopilot with no window and nothing of the window library loaded. Standard
/// output holds one JSON line per round and a summary line, nothing else; the log goes to standard error and the log
/// file. The same arguments and seed on a fresh data folder print the same round lines, whatever <c>--jobs</c> is.
/// </summary>
internal static class HeadlessRun
{
    /// <summary>The window library's assembly.</summary>
    public const string WindowLibrary = "Raylib-cs";

    /// <summary>The native library under it, as the system names its file.</summary>
    public const string NativeWindowLibrary = "libraylib";

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error, bool errorIsTerminal)
    {
        var h = options.Headless ?? throw new ArgumentException("not a headless launch", nameof(options));
        // Off a terminal the log's info lines wait in pieces as they do in the log file.
        var console = new StatusConsole(error, errorIsTerminal && !h.Worker, FileLogSink.BatchHoldBytes);
        using var session = HeadlessSession.Open(options.DataDir, console, error, out var code);
        if (session is null)
        {
            return code;
        }
        // Only the desktop may read the wall clock for a seed; every round is seeded from this one.
        var seed = options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
        var settings = session.Settings(options.Scene, h.MaxRoundSeconds);
        if (h.Worker)
        {
            return WorkerLoop.Run(session, settings, seed, Console.In, output);
        }

        session.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Ringfall headless: data folder {0}, seed {1}, {2} rounds on {3}, {4} job(s), rounds end after {5} simulated seconds.",
            session.DataFolder, seed, h.Rounds, options.Scene is int k ? $"arena {k}" : "random arenas", h.Jobs, h.MaxRoundSeconds));
        try
        {
            using var source = h.Jobs > 1
                ? new WorkerPool(session, console, WorkerArgs(options, seed), Math.Min(h.Jobs, h.Rounds))
                : (IRoundSource)new LocalRounds(session, settings, seed, h.Shop);
            return Play(session, source, h, output, console);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            session.Log.Error($"The headless run failed: {e.Message}");
            return ExitCodes.Failure;
        }
    }

    /// <summary>
    /// Standard error for a run whose log lines wait in pieces: a piece goes to the system in one write, where the
    /// console's own writer hands it over a few hundred characters at a time. Same encoding, so the same bytes.
    /// </summary>
    public static TextWriter BatchedError() =>
        new StreamWriter(Console.OpenStandardError(), Console.Error.Encoding, bufferSize: 2 * FileLogSink.BatchHoldBytes) { AutoFlush = true };

    private static int Play(HeadlessSession session, IRoundSource source, HeadlessOptions h, TextWriter output, StatusConsole console)
    {
        var wall = Stopwatch.StartNew();
        var progress = new ProgressLine(console, h.Rounds);
        var played = new List<RoundOutcome>(h.Rounds);
        int won = 0, timedOut = 0;
        double simSeconds = 0;
        try
        {
            foreach (var outcome in source.Play(h.Rounds))
            {
                played.Add(outcome);
                output.WriteLine(RoundLine.Format(played.Count, outcome));
                output.Flush();
                won += outcome.Won ? 1 : 0;
                timedOut += outcome.TimedOut ? 1 : 0;
                simSeconds += outcome.SimSeconds;
                progress.RoundDone(played.Count);
            }
        }
        finally
        {
            progress.Finish();
        }
        output.WriteLine(RoundLine.Summary(played.Count, won, timedOut, simSeconds, wall.Elapsed.TotalSeconds));
        output.Flush();
        session.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} rounds played: {1} won, {2} timed out, {3:0.0} simulated seconds in {4:0.0} s.",
            played.Count, won, timedOut, simSeconds, wall.Elapsed.TotalSeconds));

        ReportWindowLibrary(session);
        if (h.Report is not null)
        {
            var problem = BalanceReport.Write(h.Report, played, session.Content);
            if (problem is not null)
            {
                session.Log.Error($"Could not write the report to {h.Report}: {problem}");
                return ExitCodes.Failure;
            }
            session.Log.Info($"Report written to {Path.GetFullPath(h.Report)}.");
        }
        return ExitCodes.Ok;
    }

    /// <summary>A headless run must not even load the window library: it would need a display and a GL driver.</summary>
    private static void ReportWindowLibrary(HeadlessSession session)
    {
        const string Window = WindowLibrary;
        if (WindowLibraryLoaded())
        {
            session.Log.Error($"The window library ({Window}) was loaded during a headless run.");
        }
        else
        {
            session.Log.Info($"Played without loading the window library ({Window}).");
        }
    }

    /// <summary>
    /// Its managed library, looked for by name (naming one of its types would load it), or, in a native image, which
    /// holds that library's code from the start, the native one it calls into, which is loaded only when first called.
    /// </summary>
    private static bool WindowLibraryLoaded()
    {
        if (RuntimeFeature.IsDynamicCodeSupported)
        {
            return AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == WindowLibrary);
        }
        using var self = Process.GetCurrentProcess();
        return self.Modules.Cast<ProcessModule>().Any(m => m.ModuleName.StartsWith(NativeWindowLibrary, StringComparison.Ordinal));
    }

    /// <summary>What a worker is started with; each gets its own data folder on top.</summary>
    private static List<string> WorkerArgs(LaunchOptions options, ulong seed)
    {
        var h = options.Headless!;
        var args = new List<string>
        {
            "--headless", "--worker",
            "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--max-round-seconds", h.MaxRoundSeconds.ToString("R", CultureInfo.InvariantCulture),
        };
        if (options.Scene is int scene)
        {
            args.Add("--scene");
            args.Add(scene.ToString(CultureInfo.InvariantCulture));
        }
        return args;
    }
}
