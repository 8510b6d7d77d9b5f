using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Navigation;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tests.Physics;

namespace Ringfall.Engine.Tests.Navigation;

/// <summary>Grids that take their memory from the shelf; alone, so no other test's scene takes or leaves memory meanwhile.</summary>
[CollectionDefinition(Alone, DisableParallelization = true)]
public sealed class GridWorkAlone
{
    public const string Alone = "grid memory";
}

/// <summary>
/// A grid whose working memory a gone scene's grid left behind, full of that grid's searches, spreads and marks on
/// other cells, answers every question as the reference search does, also the very questions the gone grid was asked.
/// </summary>
[Collection(GridWorkAlone.Alone)]
public class GridWorkTests
{
    // An odd size, so the memory of this floor fits no other test's grid.
    private const float Half = 10.61f;

    /// <summary>The same floor with <paramref name="boxes"/> boxes wherever the seed puts them, and a pillar.</summary>
    private static (GameHost Host, Scene Scene) Arena(int boxes, ulong seed)
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: Half);
        var random = new GameRandom(seed);
        for (var i = 0; i < boxes; i++)
        {
            var at = new Vector3(random.Range(-Half + 2f, Half - 2f), 1f, random.Range(-Half + 2f, Half - 2f));
            scene.Place($"box {i}", at).AddBox(new Vector3(random.Range(0.5f, 5f), 2f, random.Range(0.5f, 5f)));
        }
        scene.Place("pillar", new Vector3(random.Range(-4f, 4f), 1f, random.Range(-4f, 4f))).AddCylinder(1.2f, 2f);
        scene.Navigation.CellSize = 0.5f;
        scene.Navigation.Bake();
        return (host, scene);
    }

    /// <summary>Searches, spreads and flights from the same cells and points whichever grid is asked.</summary>
    private static void Ask(NavGrid grid, ulong seed, bool check)
    {
        var random = new GameRandom(seed);
        var cells = new List<int>();
        var reached = new List<(int Cell, int Parent)>();
        var path = new List<Vector3>();
        var expected = new List<Vector3>();
        for (var i = 0; i < 120; i++)
        {
            int from = random.Range(0, grid.Width * grid.Depth), goal = random.Range(0, grid.Width * grid.Depth);
            var limit = random.Range(0, 2) == 0 ? 6f : 11.5f;
            var start = grid.CellCenter(from);
            var threat = start + new Vector3(random.Range(-3f, 3f), 0f, random.Range(-3f, 3f));
            var draws = (ulong)random.Range(0, 1 << 30);
            if (!grid.IsWalkableIndex(from) || !grid.IsWalkableIndex(goal))
            {
                continue;
            }

            grid.SearchCells(from, goal, cells);
            grid.SpreadCells(from, limit, reached);
            var fled = grid.FindFleePath(start, threat, limit, 0.5f, 2f, new GameRandom(draws), path);

            if (check)
            {
                Assert.Equal(ReferenceSearch.AStar(grid, from, goal), cells);
                Assert.Equal(ReferenceSearch.Spread(grid, from, limit), reached);
                Assert.Equal(ReferenceSearch.Flee(grid, start, threat, limit, 0.5f, 2f, new GameRandom(draws), expected), fled);
                Assert.Equal(expected, path);
            }
        }
    }

    [Theory]
    // Boxes on the gone grid and on the new one, and whether the gone grid only spread once over the whole floor
    // (every cell then carries that one search's marks) rather than answered the questions the new one is asked.
    [InlineData(9, 0, false)]
    [InlineData(0, 9, false)]
    [InlineData(3, 3, false)]
    [InlineData(9, 0, true)]
    [InlineData(0, 0, true)]
    public void A_grid_on_memory_left_behind_answers_as_the_reference_search_does(int goneBoxes, int boxes, bool oneSpread)
    {
        const ulong Seed = 7;
        var (goneHost, gone) = Arena(goneBoxes, 11);
        if (oneSpread)
        {
            Assert.True(gone.Navigation.TryFindNearestWalkable(new Vector3(1f, 0f, 1f), out var middle));
            gone.Navigation.SpreadCells(gone.Navigation.ClampedIndex(middle), 100f, []);
        }
        else
        {
            // The same questions twice, so the gone grid also remembered its answers.
            Ask(gone.Navigation, Seed, check: false);
            Ask(gone.Navigation, Seed, check: false);
        }
        gone.Navigation.Release();

        var (host, scene) = Arena(boxes, 11);
        var grid = scene.Navigation;

        Assert.True(grid.WorkFromShelf, "the grid made memory of its own");
        Ask(grid, Seed, check: true);
        Ask(grid, Seed, check: true);
        // Still right after a change of the arena.
        scene.Destroy(scene.FindObject("pillar")!);
        host.Step();
        Ask(grid, Seed, check: true);

        // The gone grid, asked again, bakes with memory of its own rather than share the memory it gave away: the
        // questions it was just asked, on its own cells, are nothing the new grid remembers.
        Ask(gone.Navigation, Seed, check: true);
        goneHost.Step();
        Ask(grid, Seed, check: true);
    }

    [Theory]
    // Whether the gone grid spread again from the start after its box broke (and so kept the spread for both), and
    // whether the box stands on the new grid.
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    public void A_spread_kept_by_a_gone_grid_is_laid_down_where_its_cells_have_the_same_steps(bool spreadAfterBreak, bool boxStands, bool laidDown)
    {
        const float Limit = 8f;
        var at = new Vector3(-6f, 0f, -3f);
        var (goneHost, gone) = BoxArena(boxStands: true);
        var start = gone.Navigation.ClampedIndex(at);
        gone.Navigation.SpreadCells(start, Limit, []);
        gone.Destroy(gone.FindObject("box")!);
        goneHost.Step();
        if (spreadAfterBreak)
        {
            gone.Navigation.SpreadCells(start, Limit, []);
        }
        gone.Navigation.Release();

        var (_, scene) = BoxArena(boxStands);
        var grid = scene.Navigation;
        var reached = new List<(int Cell, int Parent)>();
        grid.SpreadCells(start, Limit, reached);

        Assert.True(grid.WorkFromShelf, "the grid made memory of its own");
        Assert.Equal(ReferenceSearch.Spread(grid, start, Limit), reached);
        Assert.Equal(laidDown ? 0 : 1, grid.SpreadsSearched);
    }

    /// <summary>A floor of the same odd size with a box whose cells a spread from near it goes round.</summary>
    private static (GameHost Host, Scene Scene) BoxArena(bool boxStands)
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: Half);
        if (boxStands)
        {
            scene.Place("box", new Vector3(-6f, 1f, -6f)).AddBox(new Vector3(2f, 2f, 2f));
        }
        scene.Navigation.CellSize = 0.5f;
        scene.Navigation.Bake();
        return (host, scene);
    }
}
