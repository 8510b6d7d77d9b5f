using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tests.Physics;

namespace Ringfall.Engine.Tests.Navigation;

/// <summary>A path over open floor is given without searching; it must be the very path the search gives.</summary>
public class StraightPathTests
{
    /// <summary>A walled 24 × 24 arena with a wall across part of it and two pillars, so many lines pass close by something.</summary>
    private static Scene Cluttered()
    {
        var scene = new GameHost().Scene();
        scene.Arena(half: 12f);
        scene.Place("wall", new Vector3(-3f, 1f, 2f)).AddBox(new Vector3(10f, 2f, 1f));
        scene.Place("pillar", new Vector3(5f, 1f, -4f)).AddBox(new Vector3(1.5f, 2f, 1.5f));
        scene.Place("round pillar", new Vector3(-6f, 1f, -6f)).AddCylinder(0.8f, 2f);
        return scene;
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void Every_path_is_the_one_the_search_gives(ulong seed)
    {
        var grid = Cluttered().Navigation;
        var random = new GameRandom(seed);
        var path = new List<Vector3>();
        var searched = new List<Vector3>();
        var straight = 0;
        for (var i = 0; i < 1500; i++)
        {
            // Some ends land in walls or off the floor, some starts too.
            var start = new Vector3(random.Range(-12f, 12f), 0f, random.Range(-12f, 12f));
            var end = i % 3 == 0
                ? start + new Vector3(random.Range(-3f, 3f), 0f, random.Range(-3f, 3f))
                : new Vector3(random.Range(-12f, 12f), 0f, random.Range(-12f, 12f));

            var found = grid.FindPath(start, end, path);

            Assert.Equal(grid.FindPathBySearch(start, end, searched), found);
            Assert.Equal(searched, path);
            straight += path.Count == 1 ? 1 : 0;
        }
        // Both kinds of path were met, so both ways of finding them were compared.
        Assert.InRange(straight, 300, 1200);
    }

    /// <summary>A floor <paramref name="width"/> by <paramref name="depth"/> with its top at y = 0 and boxes wherever the seed puts them.</summary>
    private static List<GameObject> Floor(Scene scene, float width, float depth, GameRandom random)
    {
        var pieces = new List<GameObject> { scene.Place("floor", new Vector3(0f, -0.5f, 0f)) };
        pieces[0].AddBox(new Vector3(width, 1f, depth));
        for (var i = 0; i < 6; i++)
        {
            var at = new Vector3(random.Range(-width / 2f, width / 2f), 1f, random.Range(-depth / 2f, depth / 2f));
            var box = scene.Place($"box {i}", at);
            box.AddBox(new Vector3(random.Range(0.3f, 2f), 2f, random.Range(0.3f, 2f)));
            pieces.Add(box);
        }
        return pieces;
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void A_grid_baked_again_as_another_shape_with_as_many_corners_gives_the_reference_paths(ulong seed)
    {
        // 10 by 20 cells, then 20 by 10: the counts of blocked cells up to every corner take as many places either way.
        var host = new GameHost();
        var scene = host.Scene();
        var random = new GameRandom(seed);
        var pieces = Floor(scene, 5f, 10f, random);
        var grid = scene.Navigation;
        grid.CellSize = 0.5f;
        grid.Bake();
        Assert.Equal((10, 20), (grid.Width, grid.Depth));
        foreach (var piece in pieces)
        {
            scene.Destroy(piece);
        }
        host.Step();
        Floor(scene, 10f, 5f, random);
        host.Step();
        grid.Bake();
        Assert.Equal((20, 10), (grid.Width, grid.Depth));

        var path = new List<Vector3>();
        var expected = new List<Vector3>();
        for (var i = 0; i < 800; i++)
        {
            var start = new Vector3(random.Range(-5f, 5f), 0f, random.Range(-2.5f, 2.5f));
            var end = new Vector3(random.Range(-5f, 5f), 0f, random.Range(-2.5f, 2.5f));
            Assert.Equal(ReferenceSearch.LineWalkable(grid, start, end), grid.LineWalkable(start, end));
            grid.FindPath(start, end, path);
            ReferenceSearch.Path(grid, start, end, expected);
            Assert.Equal(expected, path);
        }
    }
}
