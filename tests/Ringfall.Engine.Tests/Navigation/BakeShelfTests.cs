using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Navigation;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tests.Physics;

namespace Ringfall.Engine.Tests.Navigation;

/// <summary>A grid baked again from the very same pieces comes from the shelf; any difference in what a bake reads bakes anew.</summary>
public class BakeShelfTests
{
    // Odd sizes so no other test's scene can have put the same bake on the shelf.
    private const float Half = 9.137f;

    private static readonly Vector3 s_pillar = new(2.31f, 1f, -1.73f);

    /// <summary>An arena with a box wall, a pillar and a ball; <paramref name="change"/> alters one thing about it.</summary>
    private static Scene Build(float salt, string change = "") => Hosted(salt, change).Scene;

    private static (GameHost Host, Scene Scene) Hosted(float salt, string change = "")
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: Half + salt);
        var wall = scene.Place("wall", new Vector3(-2f, 1f, 0.5f), rotation: change == "turned" ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1e-3f) : null);
        wall.AddBox(new Vector3(1f, 2f, change == "longer" ? 6.001f : 6f));
        var pillar = scene.Place("pillar", change == "moved" ? s_pillar + new Vector3(1e-4f, 0f, 0f) : s_pillar);
        if (change == "box")
        {
            // The same box as the cylinder's, so only the exact tests can tell them apart.
            pillar.AddBox(new Vector3(1.4f, 2f, 1.4f));
        }
        else
        {
            pillar.AddCylinder(0.7f, 2f);
        }
        scene.Place("ball", new Vector3(4f, 0.6f, 4f)).AddSphere(change == "ball" ? 0.81f : 0.8f);
        if (change == "extra")
        {
            scene.Place("crate", new Vector3(-5f, 0.5f, -5f)).AddBox(Vector3.One);
        }
        if (change == "radius")
        {
            scene.Navigation.AgentRadius = 0.55f;
        }
        if (change == "cell")
        {
            scene.Navigation.CellSize = 0.45f;
        }
        scene.Navigation.Bake();
        return (host, scene);
    }

    private static void AssertSameCells(NavGrid expected, NavGrid actual)
    {
        Assert.Equal((expected.Width, expected.Depth, expected.Height, expected.CellSize), (actual.Width, actual.Depth, actual.Height, actual.CellSize));
        Assert.Equal(expected.CellCenter(0), actual.CellCenter(0));
        for (var i = 0; i < expected.Width * expected.Depth; i++)
        {
            Assert.True(expected.IsWalkableIndex(i) == actual.IsWalkableIndex(i), $"cell {i} walkable");
            Assert.True(expected.StepMask(i) == actual.StepMask(i), $"cell {i} steps");
        }
        // Lines between cells, which also read what a grid keeps beside its cells to tell lines sure to be clear.
        var random = new Random(3);
        var cells = expected.Width * expected.Depth;
        for (var n = 0; n < 400; n++)
        {
            Vector3 a = expected.CellCenter(random.Next(cells)), b = expected.CellCenter(random.Next(cells));
            Assert.True(expected.LineWalkable(a, b) == actual.LineWalkable(a, b), $"line {a} to {b}");
        }
    }

    [Fact]
    public void The_same_pieces_again_take_the_first_bake_and_get_the_same_cells()
    {
        var first = Build(0.001f).Navigation;
        var again = Build(0.001f).Navigation;

        Assert.False(first.BakedFromShelf);
        Assert.True(again.BakedFromShelf);
        AssertSameCells(first, again);
        Assert.Contains(Enumerable.Range(0, first.Width * first.Depth), i => !first.IsWalkableIndex(i));
        Assert.Contains(Enumerable.Range(0, first.Width * first.Depth), first.IsWalkableIndex);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("turned")]
    [InlineData("longer")]
    [InlineData("box")]
    [InlineData("ball")]
    [InlineData("extra")]
    [InlineData("radius")]
    [InlineData("cell")]
    public void A_difference_in_any_piece_or_setting_bakes_anew(string change)
    {
        var salt = 0.002f + Array.IndexOf(["moved", "turned", "longer", "box", "ball", "extra", "radius", "cell"], change) * 0.001f;
        var original = Build(salt).Navigation;
        var changed = Build(salt, change).Navigation;

        Assert.False(original.BakedFromShelf);
        Assert.False(changed.BakedFromShelf);
        // Baked once more, the changed pieces now come from the shelf, with the cells of their own bake.
        var again = Build(salt, change).Navigation;
        Assert.True(again.BakedFromShelf);
        AssertSameCells(changed, again);
    }

    private static (bool[] Walkable, byte[] Steps) Cells(NavGrid grid)
    {
        var count = grid.Width * grid.Depth;
        return (Enumerable.Range(0, count).Select(grid.IsWalkableIndex).ToArray(), Enumerable.Range(0, count).Select(grid.StepMask).ToArray());
    }

    [Fact]
    public void Grids_changing_their_cells_after_a_bake_leave_the_shelf_as_it_was()
    {
        // The grid whose bake went on the shelf, and one that took it from there: both lose the wall.
        var baked = Hosted(0.02f);
        var taken = Hosted(0.02f);
        Assert.False(baked.Scene.Navigation.BakedFromShelf);
        Assert.True(taken.Scene.Navigation.BakedFromShelf);
        var before = Cells(baked.Scene.Navigation);
        var wall = new Vector3(-2f, 0f, 0.5f);
        foreach (var (host, scene) in new[] { baked, taken })
        {
            Assert.False(scene.Navigation.IsWalkable(wall));
            scene.Destroy(scene.FindObject("wall")!);
            host.Run(0.1f);
            Assert.True(scene.Navigation.IsWalkable(wall));
        }

        var later = Build(0.02f).Navigation;
        Assert.True(later.BakedFromShelf);
        Assert.False(later.IsWalkable(wall));
        var after = Cells(later);
        Assert.Equal(before.Walkable, after.Walkable);
        Assert.Equal(before.Steps, after.Steps);
    }
}
