/*
 * Splits a physics step into eight timed phases and prints the median microseconds of each. Run
 * first steps a new arena 500 times, then binds the physics world's non-public methods to
 * delegates and calls them itself instead of stepping the arena. The phases all run on that one
 * world, one after another, and an untimed KeepPairs call closes each pass. The library's own
 * counts and timings are printed last, read once after the final pass, so they are not medians.
 */
using System.Diagnostics;
using System.Reflection;
using Ringfall.Engine.Physics;

namespace Ringfall.Bench;

public static class Profile
{
    public static void Run(int combatants)
    {
        var arena = new PhysicsArena(combatants);
        for (var i = 0; i < 500; i++)
        {
            arena.Step();
        }
        var w = arena.Physics;
        var t = typeof(PhysicsWorld);
        // The methods are looked up by name, so renaming one in PhysicsWorld still compiles but
        // makes CreateDelegate throw here. Calling through bound delegates keeps the cost of a
        // reflection invoke out of the samples.
        Action<float> syncSolids = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), w, t.GetMethod("SyncSolids", BindingFlags.NonPublic | BindingFlags.Instance)!);
        Action<float> syncBodies = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), w, t.GetMethod("SyncBodies", BindingFlags.NonPublic | BindingFlags.Instance)!);
        Action writeBack = (Action)Delegate.CreateDelegate(typeof(Action), w, t.GetMethod("WriteBackBodies", BindingFlags.NonPublic | BindingFlags.Instance)!);
        Action syncTriggers = (Action)Delegate.CreateDelegate(typeof(Action), w, t.GetMethod("SyncTriggers", BindingFlags.NonPublic | BindingFlags.Instance)!);
        Action findPairs = (Action)Delegate.CreateDelegate(typeof(Action), w, t.GetMethod("FindPairs", BindingFlags.NonPublic | BindingFlags.Instance)!);
        // The combined delegate runs MatchPairs and then DeliverExits, and both count towards the
        // one "exits" sample.
        Action exits = (Action)Delegate.CreateDelegate(typeof(Action), w, t.GetMethod("MatchPairs", BindingFlags.NonPublic | BindingFlags.Instance)!) + (Action)Delegate.CreateDelegate(typeof(Action), w, t.GetMethod("DeliverExits", BindingFlags.NonPublic | BindingFlags.Instance)!);
        Action enters = (Action)Delegate.CreateDelegate(typeof(Action), w, t.GetMethod("DeliverEntersAndStays", BindingFlags.NonPublic | BindingFlags.Instance)!);
        Action keep = (Action)Delegate.CreateDelegate(typeof(Action), w, t.GetMethod("KeepPairs", BindingFlags.NonPublic | BindingFlags.Instance)!);
        var lib = w.Library!;
        var names = new[] { "syncSolids", "syncBodies", "jitter", "writeBack", "syncTriggers", "findPairs", "exits", "enters" };
        var acc = new double[names.Length];
        var samples = new List<double>[names.Length];
        for (var k = 0; k < names.Length; k++)
        {
            samples[k] = [];
        }
        const int n = 400;
        for (var i = 0; i < n; i++)
        {
            arena.Move();
            var sw = Stopwatch.StartNew();
            // Each sample index must match the phase's place in names. The restart comes after the
            // Add, so storing a sample is not charged to the next phase.
            syncSolids(0.02f); samples[0].Add(sw.Elapsed.TotalMicroseconds); sw.Restart();
            syncBodies(0.02f); samples[1].Add(sw.Elapsed.TotalMicroseconds); sw.Restart();
            lib.Step(0.02f, false); samples[2].Add(sw.Elapsed.TotalMicroseconds); sw.Restart();
            writeBack(); samples[3].Add(sw.Elapsed.TotalMicroseconds); sw.Restart();
            syncTriggers(); samples[4].Add(sw.Elapsed.TotalMicroseconds); sw.Restart();
            findPairs(); samples[5].Add(sw.Elapsed.TotalMicroseconds); sw.Restart();
            exits(); samples[6].Add(sw.Elapsed.TotalMicroseconds); sw.Restart();
            enters(); samples[7].Add(sw.Elapsed.TotalMicroseconds);
            keep();
        }
        for (var k = 0; k < names.Length; k++)
        {
            // With 400 samples this takes sorted index 200, the upper of the two middle values,
            // not their average.
            Console.WriteLine($"  {names[k],-14} {samples[k].Order().ElementAt(n / 2),10:F1} us (median)");
        }
        var timings = lib.DebugTimings;
        Console.WriteLine($"  jitter bodies={lib.RigidBodies.Count} active={lib.RigidBodies.ActiveCount} proxies={lib.DynamicTree.Proxies.Count} activeProxies={lib.DynamicTree.Proxies.ActiveCount} updated={lib.DynamicTree.UpdatedProxyCount} pairs={lib.DynamicTree.HashSetInfo}");
        var names2 = Enum.GetNames(typeof(Jitter2.World.Timings));
        for (var k = 0; k < timings.Length && k < names2.Length; k++)
        {
            Console.WriteLine($"    {names2[k],-24} {timings[k]:F3}");
        }
    }
}
