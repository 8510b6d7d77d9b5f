using System.Diagnostics;
using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game.Content;

namespace Ringfall.Bench;

/// <summary>
/// Time of the navigation grid's searches alone on a shipped arena: A* paths between random walkable points (never
/// the same pair twice in a row, so no search is answered from memory and none is cut short by a straight line)
/// flee paths from random walkable points away from a threat a few units off, and straight-line tests over
/// the floor.
/// </summary>
internal static class SearchCost
{
    private const int Pairs = 4096;

    public static void Run(int arena, int passes)
    {
        var settings = BenchGame.Settings(null);
        var runtime = new GameRuntime(settings.Store, settings.Log, 7);
        SceneList.RegisterAll(runtime, settings.Services);
        runtime.LoadSceneNow(arena);
        var grid = runtime.ActiveScene.Navigation;
        grid.Bake();
        var random = new GameRandom(5);
        var starts = new Vector3[Pairs];
        var ends = new Vector3[Pairs];
        for (var i = 0; i < Pairs; i++)
        {
            starts[i] = Walkable(grid, random);
            ends[i] = Walkable(grid, random);
        }
        var path = new List<Vector3>(256);
        var flee = new GameRandom(9);
        for (var pass = 0; pass <= passes; pass++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < Pairs; i++)
            {
                grid.FindPathBySearch(starts[i], ends[i], path);
            }
            var search = watch.Elapsed.TotalMicroseconds / Pairs;
            watch.Restart();
            for (var i = 0; i < Pairs / 4; i++)
            {
                grid.FindFleePath(starts[i], ends[i] * 0.1f + starts[i] * 0.9f, 10f, 0.5f, 2f, flee, path);
            }
            var fleeing = watch.Elapsed.TotalMicroseconds / (Pairs / 4);
            watch.Restart();
            var clear = 0;
            for (var i = 0; i < Pairs; i++)
            {
                // Short lines, as straightening tests them: most of them are clear.
                clear += grid.LineWalkable(starts[i], Vector3.Lerp(starts[i], ends[i], 0.25f)) ? 1 : 0;
            }
            var lines = watch.Elapsed.TotalNanoseconds / Pairs;
            if (pass > 0)
            {
                // The first pass only warms up.
                Console.WriteLine($"arena {arena} ({grid.Width} x {grid.Depth} cells): search {search:0.00} us, flee {fleeing:0.00} us, line {lines:0} ns ({clear * 100 / Pairs}% clear)");
            }
        }
    }

    private static Vector3 Walkable(Engine.Navigation.NavGrid grid, GameRandom random)
    {
        var half = new Vector2(grid.Width, grid.Depth) * grid.CellSize * 0.5f;
        while (true)
        {
            var p = new Vector3(random.Range(-half.X, half.X), 0f, random.Range(-half.Y, half.Y));
            if (grid.IsWalkable(p))
            {
                return p;
            }
        }
    }
}
