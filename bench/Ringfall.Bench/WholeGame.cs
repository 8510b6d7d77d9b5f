using System.Globalization;

namespace Ringfall.Bench;

/// <summary>
/// The whole-game figures, measured side by side in one run and printed as one table: headless throughput per
/// arena, bytes per frame, the cost of a crowd, the window's overhead, start-up time, the first round of a process
/// against warm ones and the scaling of --jobs.
/// The window cases need a display (run under xvfb-run); without one they are reported as skipped.
/// "--only a,d" runs the named cases alone (a to e, first, and jobs).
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
            // The crowd sizes take turns, several times over, and each gives the median of its turns: a 10-enemy
            // measurement lasts about 20 ms, short enough for one interruption of the machine to move it by a fifth.
            var turns = quick ? 3 : 5;
            var samples = s_crowds.ToDictionary(n => n, _ => new List<double>());
            for (var turn = 0; turn < turns; turn++)
            {
                foreach (var n in s_crowds)
                {
                    samples[n].Add(CrowdCost.MicrosecondsPerFrame(n, frames));
                }
            }
            var costs = s_crowds.Select(n => (n, Median(samples[n]))).ToList();
            double Cost(int n) => costs.First(c => c.n == n).Item2;
            Say($"(c) cost per frame in a 120 x 120 arena, median of {turns} turns of {frames} frames: " + string.Join(", ", costs.Select(c => $"{c.n} enemies {c.Item2:0} us"))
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

        if (Wanted("first"))
        {
            // A process's first round pays for compiling, loading and first calls; the game's own executable, as a
            // player starts it. Pinned the way the bench is (taskset): the processes run on the same cores.
            var runs = ExecutableRuns.FirstRound(quick ? 3 : 7, warmRounds: 10, arena: 3, seed: 5);
            Say($"(first) first round of a process (arena 3, seed 5, median of {runs.Count} pairs of runs): first {Median(runs.Select(r => r.First).ToList()):0} x, "
                + $"warm {Median(runs.Select(r => r.Warm).ToList()):0} x, first / warm {Median(runs.Select(r => r.Ratio).ToList()):0.00}"
                + $" (ratios: {string.Join(", ", runs.Select(r => r.Ratio.ToString("0.00", CultureInfo.InvariantCulture)))})");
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
