using BenchmarkDotNet.Attributes;

namespace Ringfall.Bench;

/// <summary>
/// One physics step (pose sync, dynamics, trigger pass and delivery) of a game-like arena. The arena grows with
/// the number of combatants at a constant density, so a step that scales linearly costs about 20 times as much
/// for 200 combatants as for 10.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PhysicsStepBenchmark
{
    private PhysicsArena _arena = null!;

    [Params(10, 50, 200)]
    public int Combatants { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _arena = new PhysicsArena(Combatants);
        // Past the first throws and the growth of the physics library's pools, which only grow when more
        // pieces touch at once than ever before: the steady state of a round.
        _arena.Settle(10000);
        Console.WriteLine($"// {Combatants} combatants: {_arena.Physics.ColliderCount} colliders, {_arena.Physics.TriggerPairCount} trigger pairs, arena {2 * _arena.Half:F0} units across");
    }

    [Benchmark]
    public void Step() => _arena.Step();
}
