using System.Diagnostics;
using Ringfall.Game.Autoplay;
using Ringfall.Game.Content;

namespace Ringfall.Bench;

/// <summary>(a) Whole autopilot rounds on each arena, one core: simulated seconds per wall second, set-up included.</summary>
internal static class HeadlessThroughput
{
    public static IReadOnlyList<(int Arena, double SimSeconds, double Speed)> Run(int roundsPerArena)
    {
        // Every arena once first, so no figure carries the first compilations of the game's code.
        for (var arena = SceneList.FirstArena; arena <= SceneList.LastArena; arena++)
        {
            AutopilotRound.Play(BenchGame.Settings(arena, 60), 1);
        }
        var results = new List<(int, double, double)>();
        for (var arena = SceneList.FirstArena; arena <= SceneList.LastArena; arena++)
        {
            double sim = 0;
            var watch = Stopwatch.StartNew();
            for (var i = 1; i <= roundsPerArena; i++)
            {
                sim += AutopilotRound.Play(BenchGame.Settings(arena), AutopilotRound.RoundSeed(2024, i)).SimSeconds;
            }
            results.Add((arena, sim, sim / watch.Elapsed.TotalSeconds));
        }
        return results;
    }
}
