using System.Diagnostics;
using System.Globalization;
using Ringfall.Desktop.Headless;
using Ringfall.Game.Autoplay;

namespace Ringfall.Bench;

/// <summary>
/// Many headless rounds with the shop in one process, as <c>--headless --shop</c> plays them: every round must end or
/// time out without an error line, and the managed heap after a full collection must not climb from round to round
/// (nothing of a round's scene may outlive it). Prints the heap every hundred rounds and the last against the hundredth.
/// </summary>
public static class Soak
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        var data = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "ringfall-soak-" + Guid.NewGuid().ToString("N"));
        var console = new StatusConsole(TextWriter.Null, false);
        using var session = HeadlessSession.Open(data, console, Console.Error, out var code)
            ?? throw new InvalidOperationException($"cannot open the data folder {data} (exit code {code})");
        var settings = session.Settings(null, RoundSettings.DefaultMaxSeconds);
        var wall = Stopwatch.StartNew();
        int ended = 0, timedOut = 0;
        long heapAt100 = 0, heapLast = 0;
        var ownedBefore = Owned(session);
        Console.WriteLine($"soak: {rounds} rounds with the shop, data folder {data}");
        for (var i = 1; i <= rounds; i++)
        {
            var outcome = LocalRounds.PlayRound(session, settings, 1, i, shop: true);
            if (outcome.TimedOut)
            {
                timedOut++;
            }
            else
            {
                ended++;
            }
            if (session.Log.ErrorCount > 0)
            {
                Console.WriteLine($"round {i}: {session.Log.ErrorCount} error line(s) in the log; stopping");
                return 1;
            }
            if (i % 100 == 0 || i == rounds)
            {
                var heap = FullHeap();
                if (i == 100)
                {
                    heapAt100 = heap;
                }
                heapLast = heap;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "round {0,5}: heap {1,8:F2} MB after a full collection, {2:F1} s so far, balance {3}, number texts kept {4}",
                    i, heap / 1048576.0, wall.Elapsed.TotalSeconds, outcome.BalanceAfter, KeptNumberTexts()));
            }
        }
        Console.WriteLine($"{ended} rounds ended, {timedOut} timed out, 0 error lines, {Owned(session) - ownedBefore} weapons and carts bought, {wall.Elapsed.TotalSeconds:F1} s");
        if (heapAt100 > 0)
        {
            var change = (heapLast - heapAt100) / (double)heapAt100;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "heap after round {0} against round 100: {1:F2} MB against {2:F2} MB ({3:+0.0;-0.0} per cent){4}",
                rounds, heapLast / 1048576.0, heapAt100 / 1048576.0, change * 100, Math.Abs(change) <= 0.10 ? "" : ": MORE THAN 10 PER CENT"));
            return Math.Abs(change) <= 0.10 ? 0 : 1;
        }
        return 0;
    }

    private static int Owned(HeadlessSession session) =>
        Game.Progress.OwnedIdList.Count(session.Store.GetString(Game.Progress.PrefsKeys.AvailiableWeapons))
        + Game.Progress.OwnedIdList.Count(session.Store.GetString(Game.Progress.PrefsKeys.AvailiableFloaters));

    /// <summary>The stats canvases' kept number texts: bounded by design, so they grow for a while and then stop.</summary>
    private static int KeptNumberTexts()
    {
        var type = typeof(Game.Combatants.NumberTexts);
        var count = 0;
        foreach (var name in new[] { "s_numbers", "s_fractions" })
        {
            if (type.GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)?.GetValue(null) is System.Collections.ICollection kept)
            {
                count += kept.Count;
            }
        }
        return count;
    }

    private static long FullHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
