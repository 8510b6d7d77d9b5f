using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Ringfall.Bench;

/// <summary>
/// The game's executable as a player or a script starts it: (e) how long from the process's start to the first menu
/// frame, how fast the first round of a process runs against warm ones, and how <c>--headless --jobs</c> scales from
/// one worker to eight.
/// </summary>
internal static partial class ExecutableRuns
{
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Ringfall.dll");

    /// <summary>
    /// The game's own build output as it is started: its executable (a Release one is a native image where the
    /// machine can link one, else compiled ahead of time), else the copy beside the bench.
    /// </summary>
    private static string BuiltGame =>
        typeof(ExecutableRuns).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "GameOutput")?.Value is { } folder
        && File.Exists(Path.Combine(folder, "Ringfall.dll"))
            ? Executable(folder) ?? Path.Combine(folder, "Ringfall.dll")
            : GameDll;

    private static string? Executable(string folder)
    {
        var path = Path.Combine(folder, OperatingSystem.IsWindows() ? "Ringfall.exe" : "Ringfall");
        return File.Exists(path) ? path : null;
    }

    /// <summary>The game's own figure from its log, for each of <paramref name="runs"/> starts; null without a display.</summary>
    public static List<double>? StartupMilliseconds(int runs)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        var figures = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var data = Temp();
            Run(BuiltGame, ["--screenshot", Path.Combine(data, "menu.png"), "--frames", "1", "--scene", "0", "--seed", "1", "--data-dir", data]);
            var log = File.ReadAllText(Path.Combine(data, "ringfall.log"));
            var m = FirstFrame().Match(log);
            if (!m.Success)
            {
                throw new InvalidOperationException("the game logged no first frame:\n" + log);
            }
            figures.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            Directory.Delete(data, recursive: true);
        }
        return figures;
    }

    /// <summary>Wall seconds of one headless run of <paramref name="rounds"/> rounds for each number of jobs.</summary>
    public static List<(int Jobs, double WallSeconds, double Speedup)> JobsScaling(int rounds, int[] jobs)
    {
        var results = new List<(int, double, double)>();
        foreach (var j in jobs)
        {
            var summary = HeadlessSummary(BuiltGame, ["--rounds", rounds.ToString(CultureInfo.InvariantCulture), "--seed", "1",
                "--jobs", j.ToString(CultureInfo.InvariantCulture)]);
            results.Add((j, summary.GetProperty("wallSeconds").GetDouble(), summary.GetProperty("speedup").GetDouble()));
        }
        return results;
    }

    /// <summary>
    /// For each of <paramref name="runs"/> pairs of headless runs on one arena, a one-round run and one of
    /// <paramref name="warmRounds"/> more: the first round's speed (simulated over wall seconds of the one-round run),
    /// the warm rounds' speed (the difference of the two runs), and their ratio.
    /// </summary>
    public static List<(double First, double Warm, double Ratio)> FirstRound(int runs, int warmRounds, int arena, ulong seed)
    {
        var results = new List<(double, double, double)>();
        for (var i = 0; i < runs; i++)
        {
            var (sim1, wall1) = Summary(BuiltGame, 1, arena, seed);
            var (simN, wallN) = Summary(BuiltGame, 1 + warmRounds, arena, seed);
            var first = sim1 / wall1;
            var warm = (simN - sim1) / (wallN - wall1);
            results.Add((first, warm, first / warm));
        }
        return results;
    }

    private static (double SimSeconds, double WallSeconds) Summary(string game, int rounds, int arena, ulong seed)
    {
        var summary = HeadlessSummary(game, ["--rounds", rounds.ToString(CultureInfo.InvariantCulture), "--scene", arena.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture)]);
        return (summary.GetProperty("simSeconds").GetDouble(), summary.GetProperty("wallSeconds").GetDouble());
    }

    /// <summary>The last line of a headless run on a fresh data folder of its own, which goes afterwards.</summary>
    private static JsonElement HeadlessSummary(string game, IEnumerable<string> args)
    {
        var data = Temp();
        var output = Run(game, ["--headless", .. args, "--data-dir", data]);
        Directory.Delete(data, recursive: true);
        return JsonDocument.Parse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]).RootElement;
    }

    private static string Run(string game, IEnumerable<string> args)
    {
        // A library is started by the host, an executable by itself.
        var isLibrary = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(isLibrary ? "dotnet" : game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (isLibrary)
        {
            start.ArgumentList.Add(game);
        }
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"the game exited with {process.ExitCode}:\n{error.Result}");
        }
        return output;
    }

    private static string Temp()
    {
        var path = Path.Combine(Path.GetTempPath(), "ringfall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    [GeneratedRegex(@"First frame shown (\d+) ms after the process started")]
    private static partial Regex FirstFrame();
}
