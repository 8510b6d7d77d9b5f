using System.Diagnostics;

namespace Ringfall.Bench;

/// <summary>
/// A cross-check of the scaling figure: a small and a large arena stepped in alternating blocks in one
/// process, so a machine that speeds up or slows down during the run affects both alike.
/// </summary>
public static class RatioCheck
{
    public static void Run(int small, int large, int rounds)
    {
        var a = new PhysicsArena(small);
        var b = new PhysicsArena(large);
        a.Settle(10000);
        b.Settle(10000);
        var ratio = large / small;
        double ta = 0, tb = 0;
        for (var r = 0; r < rounds; r++)
        {
            ta += Time(a, 100 * ratio);
            tb += Time(b, 100);
        }
        var perSmall = ta / (rounds * 100.0 * ratio);
        var perLarge = tb / (rounds * 100.0);
        Console.WriteLine($"{small} combatants: {perSmall:F1} us a step; {large} combatants: {perLarge:F1} us a step; ratio {perLarge / perSmall:F1}");
    }

    private static double Time(PhysicsArena arena, int steps)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < steps; i++)
        {
            arena.Step();
        }
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }
}
