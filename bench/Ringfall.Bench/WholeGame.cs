using System.Globalization;

namespace Ringfall.Bench;

/// <summary>
/// The whole-game figures, measured side by side in one run and printed as one table: headless throughput per
/// arena, bytes per frame, the cost of a crowd, the window's overhead, start-up time and the scaling of --jobs.
/// The window cases need a display (run under xvfb-run); without one they are reported as skipped.
/// "--only a,d" runs the named cases alone (a to e, and jobs).
/// </summary>
public static class WholeGame
{
    private static readonly int[] s_crowds = [5, 10, 50, 100, 200];
    private static readonly int[] s_jobs = [1, 2, 4, 8];

    public static void Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var only = Array.IndexOf(args, "--only") is var at and >= 0 && at + 1 < args.Length ? args[at + 1].Split(',') : null;
        bool Wanted(string name) => only is null || only.Contains(name);
        var roundsPerArena = quick ? 3 : 10;
        Say("Whole-game figures" + (quick ? " (quick)" : ""));

        if (Wanted("a"))
        {
            Say("(a) headless rounds, one core, simulated seconds per wall second:");
            foreach (var (arena, sim, speed) in HeadlessThroughput.Run(roundsPerArena))
            {
                Say($"    arena {arena}: {speed,7:0} x  ({roundsPerArena} rounds, {sim:0} simulated s)");
            }
        }

        if (Wanted("b"))
        {
            var alloc = FrameAllocations.Run(quick ? 5 : 20);
            Say($"(b) bytes per frame: {alloc.QuietBytesPerFrame:0.0} on frames with nothing new in the scene ({alloc.QuietFrames} frames, "
                + $"{alloc.QuietFramesThatAllocated} of them allocated); {alloc.BytesPerFrame:0.0} over whole rounds ({alloc.Frames} frames)");
        }

        if (Wanted("c"))
        {
            var frames = quick ? 150 : 500;
            var costs = s_crowds.Select(n => (n, CrowdCost.MicrosecondsPerFrame(n, frames))).ToList();
            double Cost(int n) => costs.First(c => c.n == n).Item2;
            Say("(c) cost per frame in a 120 x 120 arena: " + string.Join(", ", costs.Select(c => $"{c.n} enemies {c.Item2:0} us"))
                + $"; 100 / 5 = {Cost(100) / Cost(5):0.0}, 200 / 10 = {Cost(200) / Cost(10):0.0}");
        }

        if (Wanted("d"))
        {
            var window = WindowOverhead.Run(quick ? 2 : 5, quick ? 120 : 300);
            Say(window is { } w
                ? $"(d) window 1280x720: game {w.GameFps:0.0} fps, bare loop of the same frames' draw calls ({w.Meshes} mesh draws and {w.UiCalls} 2D calls a frame) {w.BareFps:0.0} fps; overhead {w.Ratio:0.00}"
                + $" (LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"})"
                : "(d) window: skipped, no DISPLAY (run under xvfb-run)");
        }

        if (Wanted("e"))
        {
            var startup = ExecutableRuns.StartupMilliseconds(quick ? 3 : 7);
            Say(startup is { Count: > 0 } s
                ? $"(e) process start to first menu frame: median {Median(s):0} ms (runs: {string.Join(", ", s.Select(x => x.ToString("0", CultureInfo.InvariantCulture)))})"
                : "(e) start-up: skipped, no DISPLAY (run under xvfb-run)");
        }

        if (!Wanted("jobs"))
        {
            return;
        }
        var scaling = ExecutableRuns.JobsScaling(quick ? 24 : 160, s_jobs);
        var one = scaling[0].WallSeconds;
        Say("    --jobs scaling: " + string.Join(", ", scaling.Select(j => $"{j.Jobs} job(s) {j.WallSeconds:0.0} s ({one / j.WallSeconds:0.0}x, speedup {j.Speedup:0})")));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static void Say(string line) => Console.WriteLine(line);
}
