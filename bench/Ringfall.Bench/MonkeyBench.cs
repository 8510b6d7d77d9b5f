using System.Diagnostics;
using System.Globalization;
using Ringfall.Desktop.Headless;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Storage;
using Ringfall.Game.Content;
using Ringfall.Game.Progress;

namespace Ringfall.Bench;

/// <summary>
/// The long monkey run: random inputs across the menu, the shop and the arenas in one game, on a real settings file
/// in a fresh data folder, checked after every input. Prints how far it got, what it went through, the time, and the
/// heap after a full collection every tenth of the way (one runtime loads scene after scene here, so what a load
/// leaves behind would pile up).
/// </summary>
public static class MonkeyBench
{
    public static int Run(string[] args)
    {
        var inputs = args.Length > 0 ? long.Parse(args[0], CultureInfo.InvariantCulture) : 100_000;
        var seed = args.Length > 1 ? ulong.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var data = Path.Combine(Path.GetTempPath(), "ringfall-monkey-" + Guid.NewGuid().ToString("N"));
        var store = new JsonFileSettingsStore(data, new Log());
        var monkey = MonkeyRun.Start(GameContent.LoadShipped(), store, new Log(), seed);
        Console.WriteLine($"monkey: {inputs} inputs, seed {seed}, data folder {data}");
        var wall = Stopwatch.StartNew();
        var step = Math.Max(1, inputs / 10);
        long firstHeap = 0;
        while (monkey.Inputs < inputs && monkey.Run(Math.Min(step, inputs - monkey.Inputs)))
        {
            var heap = FullHeap();
            firstHeap = firstHeap == 0 ? heap : firstHeap;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,7} inputs  {1,8} frames  {2,5} scene loads  {3,5} shop actions  {4,4} rounds finished  balance {5,7}  heap {6,6:F2} MB  {7,6:F1} s",
                monkey.Inputs, monkey.Frames, monkey.SceneLoads, monkey.ShopActions, store.GetInt(PrefsKeys.TotalPlayedGames),
                store.GetInt(PrefsKeys.Coins), heap / 1048576.0, wall.Elapsed.TotalSeconds));
        }
        if (monkey.Failure is { } failure)
        {
            Console.WriteLine("FAILED: " + failure);
            return 1;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} inputs, {1} frames ({2:F0} s of play) in {3:F1} s: nothing threw, the balance never went below 0, the owned lists only grew, the items in use were owned whenever the shop was closed. Owned now: skins \"{4}\", weapons \"{5}\", carts \"{6}\"; {7} other error lines.",
            monkey.Inputs, monkey.Frames, monkey.Frames * Monkey.FrameSeconds, wall.Elapsed.TotalSeconds,
            store.GetString(PrefsKeys.AvailiableSkins), store.GetString(PrefsKeys.AvailiableWeapons), store.GetString(PrefsKeys.AvailiableFloaters),
            monkey.OtherErrors));
        return 0;
    }

    private static long FullHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
