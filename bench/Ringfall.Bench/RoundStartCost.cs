using System.Diagnostics;
using Ringfall.Game.Autoplay;

namespace Ringfall.Bench;

/// <summary>
/// What entering an arena and leaving it for the menu costs a round, with no frames between: microseconds and bytes
/// allocated per round, over every arena in turn, after one warm pass.
/// </summary>
internal static class RoundStartCost
{
    public static void Run(int rounds)
    {
        var settings = Enumerable.Range(1, 5).Select(a => BenchGame.Settings(a)).ToArray();
        for (var a = 0; a < settings.Length; a++)
        {
            AutopilotRound.Start(settings[a], 1).Finish();
        }
        GC.Collect();
        var gcs = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var r = 0; r < rounds; r++)
        {
            AutopilotRound.Start(settings[r % settings.Length], AutopilotRound.RoundSeed(7, r)).Finish();
        }
        var seconds = clock.Elapsed.TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"round start and leave: {seconds * 1e6 / rounds:0} us, {bytes / (double)rounds / 1024:0} KB a round, {GC.CollectionCount(0) - gcs} collections over {rounds} rounds");
    }
}
