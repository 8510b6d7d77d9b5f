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
}
