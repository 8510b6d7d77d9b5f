/*
 * Runs the real arena content through the game's own scene builder and compares the result with
 * the layout it came from. LoadShipped registers one layout under the test arena's index, loads it
 * and returns it, so the theories take their expected values from the same data. They check the
 * starting state, the paths over the navigation grid and the floor marks; the last test reads the
 * layouts alone, without a scene.
 */
using System.Numerics;
using Ringfall.Game.Combatants;
using Ringfall.Game.Content;
using Ringfall.Game.Match;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Tests;

/// <summary>The five shipped arenas as the game builds them: their zone, balancer, cast, and a floor on which everything can be reached.</summary>
public sealed class ShippedArenaTests : GameTest
{
    private static GameContent Shipped => ShippedContent.Value;

    /// <summary>
    /// Counted from one; LoadShipped subtracts one to index the list. A further arena needs its
    /// number here to be covered by the theories.
    /// </summary>
    public static TheoryData<int> Arenas => [1, 2, 3, 4, 5];

    /// <summary>
    /// Takes the shipped content but the test's own analytics and social services, and asks for the
    /// layout's whole list of enemies. The frame after the load lets the round start before
    /// anything is compared.
    /// </summary>
    private ArenaLayout LoadShipped(int index)
    {
        var layout = Shipped.Arenas[index - 1];
        var services = new GameServices(Shipped, Services.Analytics, Services.Social);
        Runtime.RegisterScene(TestArena, layout.Name, scene => ArenaScene.Build(scene, services, layout, layout.Enemies.Length, withPlayer: true));
        Host.Load(TestArena);
        Host.Step();
        return layout;
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    // The host fails the test at any error line.
    public void An_arena_starts_with_its_own_zone_balancer_and_cast_and_runs_without_an_error_line(int index)
    {
        var layout = LoadShipped(index);
        var zone = ArenaZone.RowOf(layout);
        // A layout without a balancer of its own uses the shared one.
        var balancer = layout.Balancer ?? Shipped.Balancer;

        Assert.Equal(new Vector3(zone.Size, ArenaZone.VolumeHeight, zone.Size), TheRound.zone!.Transform.LocalScale);
        Assert.Equal((zone.Step, zone.MinWidth), (TheRound.zone.step, TheRound.zone.minWidth));
        // These multipliers are static and outlive a scene, so the load has to set them for its
        // arena.
        Assert.Equal((balancer.EnemyDamageMultipler, balancer.EnemySpeedBoosterMultipler, balancer.EnemyWeaponSizeBoosterMultipler),
            (EnemyBalancer.EnemyDamageMultipler, EnemyBalancer.EnemySpeedBoosterMultipler, EnemyBalancer.EnemyWeaponSizeBoosterMultipler));
        Assert.Equal(layout.Enemies.Length, Scene.FindAll<EnemyStats>().Count);
        // The player counts too: five enemies give "Alive: 6".
        Assert.Equal($"Alive: {layout.Enemies.Length + 1}", TheRound.alivePlayerText!.Text);
        // The name prefix tells inner walls from other box colliders; a layout with no wall list
        // must produce none.
        Assert.Equal(layout.Walls?.Length ?? 0, Scene.FindAll<Engine.Physics.BoxCollider>().Count(c => c.GameObject.Name.StartsWith("Inner Wall", StringComparison.Ordinal)));

        Host.Run(3f);
        Assert.False(TheRound.isGameEnded);
        Assert.True(TheRound.zone.Transform.LocalScale.X < zone.Size, "the zone did not shrink");
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Every_start_enemy_place_box_and_bonus_can_be_reached_over_the_floor_from_every_start(int index)
    {
        var layout = LoadShipped(index);
        var pickups = Shipped.Pickups.File.Arenas[layout.Name];
        var grid = Scene.Navigation;
        // Starts are among the destinations, so each start must also reach the others.
        var places = layout.PlayerStarts.Concat(layout.Enemies).Concat(pickups.Bonuses.Select(b => b.Position)).Select(GameContent.ToVector).ToList();
        var path = new List<Vector3>();
        foreach (var start in layout.PlayerStarts.Select(GameContent.ToVector))
        {
            Assert.True(grid.IsWalkable(start), $"{layout.Name}: the start {start} is not on open floor");
            foreach (var place in places)
            {
                Assert.True(grid.FindPath(start, place, path), $"{layout.Name}: no way from {start} to {place}");
                // Success alone does not say how near the way ends, so its last point is measured
                // as well, ignoring height.
                Assert.True(Vector3.Distance(Flat(path[^1]), Flat(place)) < 1f, $"{layout.Name}: the way from {start} ends at {path[^1]}, short of {place}");
            }
            // A box stands on its spot, so the way leads up to it.
            foreach (var box in pickups.Boxes.Select(GameContent.ToVector))
            {
                Assert.True(grid.FindPath(start, box, path) && Vector3.Distance(Flat(path[^1]), Flat(box)) < 2f, $"{layout.Name}: no way from {start} to the box at {box}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Floor_marks_lie_flat_inside_the_walls_below_the_shadows_with_nothing_to_collide_with(int index)
    {
        var layout = LoadShipped(index);
        var marks = Scene.FindAll<Engine.Rendering.MeshRenderer>().Where(r => r.GameObject.Name == "Floor Mark").ToList();
        // Without this, an arena with no marks would pass the loop below unchecked.
        Assert.NotEmpty(marks);
        var half = layout.Size / 2;
        foreach (var mark in marks)
        {
            var at = mark.Transform.Position;
            var top = at.Y + mark.Size.Y / 2;
            // The blob shadows lie 0.02 above the floor; a mark above them would hide them.
            Assert.InRange(top, 0.001f, 0.02f);
            // The floor is centred on the origin, so with a size of 40 a mark 4 wide may be
            // centred no further out than 18, give or take 0.01.
            Assert.True(MathF.Abs(at.X) + mark.Size.X / 2 <= half + 0.01f && MathF.Abs(at.Z) + mark.Size.Z / 2 <= half + 0.01f,
                $"{layout.Name}: a mark at {at} reaches past the walls");
            Assert.Null(mark.GameObject.GetComponent<Engine.Physics.Collider>());
        }
    }

    [Fact]
    public void Every_arena_has_inner_walls_clear_of_its_start_points_and_its_own_size_zone_and_cast()
    {
        var arenas = Shipped.Arenas;
        // Equal counts before and after Distinct mean that no two arenas share a value.
        Assert.Equal(arenas.Count, arenas.Select(a => a.Size).Distinct().Count());
        Assert.Equal(arenas.Count, arenas.Select(a => a.Floor).Distinct().Count());
        Assert.Equal(arenas.Count, arenas.Select(a => ArenaZone.RowOf(a)).Distinct().Count());
        foreach (var arena in arenas)
        {
            Assert.True(arena.Walls is { Length: >= 4 }, $"{arena.Name}: inner walls");
            Assert.NotNull(arena.Pattern);
            foreach (var p in arena.PlayerStarts.Select(GameContent.ToVector))
            {
                foreach (var w in arena.Walls!)
                {
                    var at = GameContent.ToVector(w.Position);
                    var size = GameContent.ToVector(w.Size);
                    // The distance from the point to the wall's box, taken on the axis where it is
                    // larger; it is negative inside the wall. A point at (5, 0) and a wall 4 by 2
                    // at the origin give max(5 - 2, 0 - 1) = 3.
                    var gap = MathF.Max(MathF.Abs(p.X - at.X) - size.X / 2, MathF.Abs(p.Z - at.Z) - size.Z / 2);
                    Assert.True(gap >= 1.5f, $"{arena.Name}: {p} is too close to the wall at {at}");
                }
                // Size is the zone's full width, so a zone of 40 allows starts up to 16 from the
                // centre.
                Assert.True(new Vector2(p.X, p.Z).Length() <= ArenaZone.RowOf(arena).Size / 2 - 4, $"{arena.Name}: {p} is near the zone's edge");
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
