/*
 * Times the physics world's grid apart from the rest of the step: one Build over all proxies, then
 * one Query for each trigger proxy. Run warms the arena, reaches the private grid and proxy list
 * by reflection, and prints means over 200 further steps.
 */
using System.Diagnostics;
using System.Reflection;
using Ringfall.Engine.Physics;

namespace Ringfall.Bench;

public static class GridProbe
{
    public static void Run(int combatants)
    {
        var arena = new PhysicsArena(combatants);
        for (var i = 0; i < 2000; i++)
        {
            arena.Step();
        }
        var w = arena.Physics;
        var t = typeof(PhysicsWorld);
        // Grid and list are fetched once, so the timings hold only while the world keeps using
        // these same instances.
        var grid = t.GetField("_grid", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(w)!;
        var proxies = t.GetField("_proxies", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(w)!;
        var build = grid.GetType().GetMethod("Build")!;
        var query = grid.GetType().GetMethod("Query")!;
        var list = (System.Collections.IList)proxies;
        var isTrigger = list[0]!.GetType().GetField("IsTrigger")!;
        // Positions in the proxy list, gathered once; they stay right only while the timed steps
        // leave the list's order alone.
        var triggerIdx = new List<int>();
        for (var i = 0; i < list.Count; i++)
        {
            if ((bool)isTrigger.GetValue(list[i])!)
            {
                triggerIdx.Add(i);
            }
        }
        var buildDelegate = (Action<List<object>>)null!;
        _ = buildDelegate;
        var results = new List<int>();
        double tb = 0, tq = 0;
        long found = 0;
        for (var rep = 0; rep < 200; rep++)
        {
            arena.Step();
            var sw = Stopwatch.StartNew();
            build.Invoke(grid, [proxies]);
            tb += sw.Elapsed.TotalMicroseconds;
            sw.Restart();
            foreach (var i in triggerIdx)
            {
                results.Clear();
                // All 32 mask bits are set, so no layer is filtered out and the candidates
                // outnumber or equal those of a masked query.
                query.Invoke(grid, [i, uint.MaxValue, results]);
                found += results.Count;
            }
            tq += sw.Elapsed.TotalMicroseconds;
        }
        // The candidate mean is a whole-number division: 1990 found over 200 steps prints 9.
        Console.WriteLine($"{combatants}: build {tb / 200:F1} us, queries (reflection-called) {tq / 200:F1} us for {triggerIdx.Count} triggers, all-layer candidates {found / 200}");
    }
}
