using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tests.Physics;

namespace Ringfall.Engine.Tests.Navigation;

/// <summary>A flight over open floor repeats an earlier one laid down afresh; it must lead exactly where a search from scratch does.</summary>
public class OpenFleeTests
{
    private static Scene DividedArena(float cellSize)
    {
        var scene = new GameHost().Scene();
        scene.Arena(half: 12f);
        scene.Place("divider", new Vector3(0f, 1f, 0f)).AddBox(new Vector3(1f, 2f, 12f));
        scene.Navigation.CellSize = cellSize;
        return scene;
    }

    private static List<Vector3> Flee(Scene scene, Vector3 start, Vector3 threat, float searchLength, float spread, int seed)
    {
        var path = new List<Vector3>();
        Assert.True(scene.Navigation.FindFleePath(start, threat, searchLength, 0.5f, spread, new GameRandom((ulong)seed), path));
        return path;
    }

    public static TheoryData<Vector3, Vector3, int> Flights => new()
    {
        // In the open, away in every direction, a wide spread so the drawn end depends on the order cells were reached.
        { new Vector3(-6f, 0f, -5f), new Vector3(-5f, 0f, -4f), 1 },
        { new Vector3(6.3f, 0f, 4.1f), new Vector3(6.3f, 0f, 2f), 2 },
        { new Vector3(-5.7f, 0f, 5.2f), new Vector3(-7f, 0f, 5.2f), 3 },
        { new Vector3(5.2f, 0f, -6.4f), new Vector3(5.2f, 0f, -6.4f), 4 },
        // Near the divider and near the arena's edge, where the floor is not open all round.
        { new Vector3(-1.8f, 0f, 0f), new Vector3(-4f, 0f, 0f), 5 },
        { new Vector3(-9.5f, 0f, -9.5f), new Vector3(-6f, 0f, -6f), 6 },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_flight_after_others_leads_where_one_on_a_fresh_grid_does(Vector3 start, Vector3 threat, int seed)
    {
        var used = DividedArena(0.5f);
        Flee(used, new Vector3(-6f, 0f, 6f), new Vector3(-6f, 0f, 7f), 3f, 1.5f, 10);
        Flee(used, new Vector3(6f, 0f, -6f), new Vector3(5f, 0f, -6f), 3f, 1.5f, 11);

        var again = Flee(used, start, threat, 3f, 1.5f, seed);
        var fresh = Flee(DividedArena(0.5f), start, threat, 3f, 1.5f, seed);

        Assert.Equal(fresh, again);
    }

    [Fact]
    public void A_flight_on_a_grid_baked_again_with_finer_cells_leads_where_a_fresh_one_does()
    {
        // Half the search length on cells half the size: the same number of cells to walk, on a grid twice as wide.
        var scene = DividedArena(0.5f);
        Flee(scene, new Vector3(-6f, 0f, 6f), new Vector3(-6f, 0f, 7f), 3f, 1.5f, 10);
        scene.Navigation.CellSize = 0.25f;
        scene.Navigation.Bake();

        var start = new Vector3(6f, 0f, -5f);
        var threat = new Vector3(7f, 0f, -4f);
        var again = Flee(scene, start, threat, 1.5f, 0.75f, 7);
        var fresh = Flee(DividedArena(0.25f), start, threat, 1.5f, 0.75f, 7);

        Assert.Equal(fresh, again);
    }
}
