/*
 * Times two kinds of path search on a navigation grid baked once per combatant count. Both
 * benchmarks share the grid, the path list and the random source, and the arena is never stepped
 * between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringfall.Engine;

namespace Ringfall.Bench;

/// <summary>Path searches over the walkable grid of the physics benchmark's arena: corner to corner, and a flee request.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class NavigationBenchmark
{
    private readonly List<Vector3> _path = [];
    private PhysicsArena _arena = null!;
    private GameRandom _random = null!;
    private Vector3 _from;
    private Vector3 _to;

    [Params(10, 200)]
    public int Combatants { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _arena = new PhysicsArena(Combatants);
        _random = new GameRandom(7);
        var grid = _arena.Host.Runtime.ActiveScene.Navigation;
        grid.Bake();
        // Zero steps: this call only compacts the heap, after the bake so that the grid is
        // included.
        _arena.Settle(0);
        // Two units in from the walls: with 10 combatants Half is 20, so the search runs from
        // (-18, -18) to (18, 18).
        _from = new Vector3(-_arena.Half + 2f, 0f, -_arena.Half + 2f);
        _to = new Vector3(_arena.Half - 2f, 0f, _arena.Half - 2f);
        Console.WriteLine($"// {Combatants} combatants: grid {grid.Width} x {grid.Depth} cells");
    }

    [Benchmark]
    public int PathAcrossTheArena()
    {
        _arena.Host.Runtime.ActiveScene.Navigation.FindPath(_from, _to, _path);
        return _path.Count;
    }

    [Benchmark]
    public int FleePath()
    {
        // The random source is not reseeded between calls, so any draws continue one sequence.
        _arena.Host.Runtime.ActiveScene.Navigation.FindFleePath(Vector3.Zero, new Vector3(1f, 0f, 0f), 10f, 0.5f, 2f, _random, _path);
        return _path.Count;
    }
}
