/*
 * Checks the shipped pick-up content against the shipped arenas, without loading a scene. The
 * single test compares the bonus kinds with a fixed list, then gathers the positions of each
 * arena's boxes, breakables and loose bonuses into one list. That list is measured against the
 * walls, the player starts and the obstacles in turn.
 */
using System.Numerics;
using Ringfall.Game.Content;

namespace Ringfall.Game.Tests;

public sealed class PickupContentTests
{
    /// <summary>
    /// Kept in alphabetical order, because the content's kinds are sorted before they are compared
    /// with it.
    /// </summary>
    private static readonly string[] s_kinds = ["AdditionalWeapon", "Coin", "Heal", "SpeedBooster", "WeaponSize"];

    [Fact]
    public void Every_arena_has_boxes_breakables_and_loose_bonuses_of_every_kind_inside_its_walls_and_clear_of_its_obstacles_and_starts()
    {
        var content = ShippedContent.Value;
        var file = content.Pickups.File;
        Assert.True(file.Bonuses.Length >= 2, "a death's bonus draw needs two entries or more");
        Assert.Equal(s_kinds, file.Kinds.Select(k => k.Kind).Order());
        foreach (var arena in content.Arenas)
        {
            var row = file.Arenas[arena.Name];
            Assert.True(row.Boxes.Length >= 3, $"{arena.Name}: boxes");
            Assert.NotEmpty(row.Breakables);
            Assert.Equal(s_kinds, row.Bonuses.Select(b => b.Kind).Distinct().Order());

            var spots = row.Boxes.Concat(row.Breakables.Select(b => b.Position)).Concat(row.Bonuses.Select(b => b.Position))
                .Select(GameContent.ToVector).ToList();
            // Positions are measured from the arena's centre, so a size of 40 allows less than
            // 18.5 either way.
            var inside = arena.Size / 2 - 1.5f;
            Assert.All(spots, p => Assert.True(MathF.Abs(p.X) < inside && MathF.Abs(p.Z) < inside, $"{arena.Name}: {p} is too near a wall"));
            // A player's first steps from any start point are its own.
            foreach (var start in arena.PlayerStarts.Select(GameContent.ToVector))
            {
                Assert.All(spots, p => Assert.True(Flat(p - start).Length() > 3f, $"{arena.Name}: {p} is in the way of the start at {start}"));
            }
            foreach (var o in arena.Obstacles)
            {
                var at = GameContent.ToVector(o.Position);
                // An obstacle counts as a circle round its longer horizontal side: a 4 by 2
                // footprint needs more than 3 units.
                var reach = MathF.Max(o.Size[0], o.Size[2]) / 2 + 1f;
                Assert.All(spots, p => Assert.True(Flat(p - at).Length() > reach, $"{arena.Name}: {p} sits on the obstacle at {at}"));
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
