/*
 * Holds the shipped game data to its rules without building a scene. Every test reads the same
 * ShippedContent.Value and changes nothing. The cart and weapon checks compare each entry with the
 * one before it, so the order of the lists matters as much as their values. The arena check is
 * plain geometry on start points, walls, obstacles and enemies, and its messages name the arena
 * and the point that broke a rule.
 */
namespace Ringfall.Game.Tests;

public sealed class ContentTests
{
    [Fact]
    public void Ten_carts_grow_from_weak_and_slow_to_strong_and_fast_and_twenty_skins_have_prices_and_looks()
    {
        var content = ShippedContent.Value;
        Assert.Equal(10, content.Carts.Count);
        // Starts at 1 because each cart is compared with the one before it; equal values fail too,
        // as the rise must be strict.
        for (var i = 1; i < content.Carts.Count; i++)
        {
            Assert.True(content.Carts[i].HealPoints > content.Carts[i - 1].HealPoints);
            Assert.True(content.Carts[i].Speed > content.Carts[i - 1].Speed);
            Assert.True(content.Carts[i].Price > content.Carts[i - 1].Price);
            Assert.NotNull(content.Carts[i].MeshPrefab);
        }
        Assert.Equal(20, content.Skins.Count);
        // The first skin is left out, so it may be free.
        Assert.All(content.Skins.Skip(1), s => Assert.True(s.Price > 0));
        // A look is the pair of head and body colours: two skins may share one of them, but not
        // both.
        Assert.Equal(20, content.Skins.Select(s => (s.HeadColor, s.BodyColor)).Distinct().Count());
        Assert.True(content.NickNames.NickNames.Count >= 20);
        Assert.Equal(content.NickNames.NickNames.Count, content.NickNames.NickNames.Distinct().Count());
        Assert.Equal(5, content.Arenas.Count);
        Assert.All(content.Arenas, a => Assert.InRange(a.Enemies.Length, 6, 9));
    }

    [Fact]
    public void Every_arena_has_at_least_four_player_start_points_on_open_floor_clear_of_obstacles_and_enemies()
    {
        foreach (var arena in ShippedContent.Value.Arenas)
        {
            Assert.True(arena.PlayerStarts.Length >= 4, $"{arena.Name}: {arena.PlayerStarts.Length} start points");
            // The inner faces of the walls, less a body's width and a little room to turn.
            var inner = arena.Size / 2 - 0.5f - 1.5f;
            var starts = arena.PlayerStarts.Select(Content.GameContent.ToVector).ToList();
            foreach (var p in starts)
            {
                // The floor is square, so X and Z are checked separately. For an arena of size 30
                // each may be at most 15 - 0.5 - 1.5 = 13 from the middle.
                Assert.True(MathF.Abs(p.X) <= inner && MathF.Abs(p.Z) <= inner && p.Y == 0, $"{arena.Name}: {p} is not on open floor");
                // Well inside the zone as it starts, so a round never opens outside it.
                Assert.True(new System.Numerics.Vector2(p.X, p.Z).Length() <= (arena.Size - 2) / 2 - 4, $"{arena.Name}: {p} is near the zone's edge");
                foreach (var o in arena.Obstacles)
                {
                    var at = Content.GameContent.ToVector(o.Position);
                    var size = Content.GameContent.ToVector(o.Size);
                    // Distance from the point to the obstacle's face along X, negative when the
                    // point lies within its width. An obstacle at 0 with width 2 and a point at 3
                    // give 3 - 1 = 2.
                    var gapX = MathF.Abs(p.X - at.X) - size.X / 2;
                    var gapZ = MathF.Abs(p.Z - at.Z) - size.Z / 2;
                    // Being clear along one axis is enough, hence the larger gap: gaps of -1 and 2
                    // pass, gaps of 1 and 1 do not.
                    Assert.True(MathF.Max(gapX, gapZ) >= 1.5f, $"{arena.Name}: {p} is too close to the obstacle at {at}");
                }
                foreach (var e in arena.Enemies.Select(Content.GameContent.ToVector))
                {
                    Assert.True(System.Numerics.Vector3.Distance(p, e) >= 4f, $"{arena.Name}: {p} is too close to the enemy at {e}");
                }
                // The point itself is left out, as its distance of 0 would fail the check.
                Assert.All(starts.Where(q => q != p), q => Assert.True(System.Numerics.Vector3.Distance(p, q) >= 3f, $"{arena.Name}: {p} and {q}"));
            }
        }
    }

    [Fact]
    public void Sixteen_weapons_one_per_kind_rise_in_damage_spin_reach_and_price_and_each_looks_its_own()
    {
        var content = ShippedContent.Value;
        var rows = content.WeaponRows;
        Assert.Equal(16, rows.Count);
        // Sorted before comparing, so this only requires each id from 1 to 16 to appear once, in
        // any order.
        Assert.Equal(Enumerable.Range(1, 16), rows.Select(r => r.Id).Order());
        for (var i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i].Damage > rows[i - 1].Damage);
            Assert.True(rows[i].Price > rows[i - 1].Price);
            Assert.True(rows[i].RotationSpeed > rows[i - 1].RotationSpeed);
            // Reach is the offset plus half the length: an offset of 2 and a length of 1 reach
            // 2.5. A shorter weapon can therefore still pass if it sits further out.
            Assert.True(rows[i].Offset + rows[i].Length / 2 > rows[i - 1].Offset + rows[i - 1].Length / 2);
        }
        // Each weapon's parts are joined into one text because arrays compare by reference, so
        // equal looks would otherwise count as different.
        Assert.Equal(16, rows.Select(r => string.Join(";", r.Parts.Select(p => $"{p.Shape}{p.Color}{string.Join(",", p.Size)}"))).Distinct().Count());
        Assert.Equal(16, content.WeaponTemplates.Count);
        Assert.Equal((0.7f, 0.5f, 0.7f), (content.Balancer.EnemyDamageMultipler, content.Balancer.EnemySpeedBoosterMultipler,
            content.Balancer.EnemyWeaponSizeBoosterMultipler));
    }
}
