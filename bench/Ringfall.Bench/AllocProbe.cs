/*
 * Splits the managed bytes allocated by a physics step into three shares: the two sync calls, the
 * library's own step, and the write-back with the trigger pass. After 6000 warm-up steps, Run
 * binds non-public methods of PhysicsWorld and calls these phases itself instead of arena.Step, so
 * their order here has to follow the world's. Only the calling thread's allocations are counted.
 */
using System.Reflection;
using Ringfall.Engine.Physics;

namespace Ringfall.Bench;

public static class AllocProbe
{
    public static void Run(int combatants)
    {
        var arena = new PhysicsArena(combatants);
        for (var i = 0; i < 6000; i++)
        {
            arena.Step();
        }
        var w = arena.Physics;
        var t = typeof(PhysicsWorld);
        // Bound delegates take the float unboxed, where MethodInfo.Invoke would box it and add to
        // the count. The names are strings, so renaming one of these methods breaks the probe only
        // at run time.
        Action<float> syncSolids = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), w, t.GetMethod("SyncSolids", BindingFlags.NonPublic | BindingFlags.Instance)!);
        Action<float> syncBodies = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), w, t.GetMethod("SyncBodies", BindingFlags.NonPublic | BindingFlags.Instance)!);
        Action writeBack = (Action)Delegate.CreateDelegate(typeof(Action), w, t.GetMethod("WriteBackBodies", BindingFlags.NonPublic | BindingFlags.Instance)!);
        Action pass = (Action)Delegate.CreateDelegate(typeof(Action), w, t.GetMethod("RunTriggerPass", BindingFlags.NonPublic | BindingFlags.Instance)!);
        var blocks = new long[6];
        var lib = w.Library!;
        var totals = new long[4];
        var events = 0;
        for (var i = 0; i < 6000; i++)
        {
            // Moved before the first reading, so the arena's own work stays out of the figures.
            arena.Move();
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            syncSolids(0.02f);
            syncBodies(0.02f);
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            lib.Step(0.02f, false);
            var a2 = GC.GetAllocatedBytesForCurrentThread();
            writeBack();
            pass();
            var a3 = GC.GetAllocatedBytesForCurrentThread();
            // Step 2500 goes to block 2; 6000 steps fill the six blocks exactly.
            blocks[i / 1000] += a3 - a0;
            totals[0] += a1 - a0;
            totals[1] += a2 - a1;
            totals[2] += a3 - a2;
            // The count rises only on steps that allocated, so at most ten are printed. Printing
            // comes after the last reading and is not measured.
            if (a3 != a0 && events++ < 10)
            {
                Console.WriteLine($"  step {i}: sync {a1 - a0} B, library {a2 - a1} B, pass {a3 - a2} B");
            }
        }
        Console.WriteLine($"{combatants}: bytes per block of 1000 steps after 6000: {string.Join(" ", blocks)}");
        Console.WriteLine($"{combatants}: over 6000 steps sync {totals[0]} B, library {totals[1]} B, trigger pass {totals[2]} B");
    }
}
