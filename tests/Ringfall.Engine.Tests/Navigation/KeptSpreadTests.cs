using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Tests.Physics;

namespace Ringfall.Engine.Tests.Navigation;

/// <summary>
/// A spread is kept past a change of the arena that did not touch any cell it reached, and laid down again; one that
/// reached a changed cell is searched again. Either way it must be the spread a search on the changed grid gives.
/// </summary>
public class KeptSpreadTests
{
    public static TheoryData<Vector3, float, bool> Spreads => new()
    {
        // Far across the arena from the box that breaks: kept.
        { new Vector3(6f, 0f, -6f), 8f, true },
        { new Vector3(7f, 0f, 7f), 12.5f, true },
        // Reaching round the box: the cells it went round are open now, so it is searched again.
        { new Vector3(-6f, 0f, -3f), 8f, false },
        { new Vector3(-3f, 0f, -6f), 12.5f, false },
        // Just behind the divider from the box: none of its cells changed, so it is kept.
        { new Vector3(-6f, 0f, -9.5f), 4f, true },
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void A_spread_asked_again_after_a_box_broke_is_the_spread_of_the_changed_grid(Vector3 at, float limit, bool kept)
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: 12f);
        var box = scene.Place("box", new Vector3(-6f, 1f, -6f));
        box.AddBox(new Vector3(2f, 2f, 2f));
        scene.Place("divider", new Vector3(-6f, 1f, -8.25f)).AddBox(new Vector3(6f, 2f, 0.5f));
        scene.Navigation.CellSize = 0.5f;
        scene.Navigation.Bake();
        var grid = scene.Navigation;
        var start = grid.ClampedIndex(at);
        var reached = new List<(int Cell, int Parent)>();
        grid.SpreadCells(start, limit, reached);
        var before = reached.ToList();

        scene.Destroy(box);
        host.Step();
        var searched = grid.SpreadsSearched;
        grid.SpreadCells(start, limit, reached);

        Assert.Equal(ReferenceSearch.Spread(grid, start, limit), reached);
        Assert.Equal(kept ? searched : searched + 1, grid.SpreadsSearched);
        // A spread kept must have been one the break could not change; one searched again here did change.
        Assert.Equal(kept, before.SequenceEqual(reached));
    }
}
