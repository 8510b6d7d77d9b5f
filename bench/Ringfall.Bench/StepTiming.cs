/*
 * Steps one arena 16,000 times and prints the spread of step times for each block of 1,000, so a
 * cost that drifts as the arena runs on shows from block to block.
 */
using System.Diagnostics;

namespace Ringfall.Bench;

public static class StepTiming
{
    public static void Run(int combatants)
    {
        var arena = new PhysicsArena(combatants);
        for (var block = 0; block < 16; block++)
        {
            var samples = new List<double>();
            for (var i = 0; i < 1000; i++)
            {
                var sw = Stopwatch.StartNew();
                arena.Step();
                samples.Add(sw.Elapsed.TotalMicroseconds);
            }
            // The percentiles index into sorted order: samples[900] has 900 samples at or below
            // it.
            samples.Sort();
            Console.WriteLine($"{combatants} steps {block * 1000}+: mean {samples.Average():F0} us, median {samples[500]:F0}, p10 {samples[100]:F0}, p90 {samples[900]:F0}, max {samples[^1]:F0}, active bodies {arena.Physics.Library!.RigidBodies.ActiveCount} pairs {arena.Physics.Library!.DynamicTree.HashSetInfo.Item2} trigger pairs {arena.Physics.TriggerPairCount}");
        }
    }
}
