namespace Ringfall.Game.Tests;

public sealed class ContentTests
{
    [Fact]
    public void Ten_carts_grow_from_weak_and_slow_to_strong_and_fast_and_twenty_skins_have_prices_and_looks()
    {
        var content = ShippedContent.Value;
        Assert.Equal(10, content.Carts.Count);
        for (var i = 1; i < content.Carts.Count; i++)
        {
            Assert.True(content.Carts[i].HealPoints > content.Carts[i - 1].HealPoints);
            Assert.True(content.Carts[i].Speed > content.Carts[i - 1].Speed);
            Assert.True(content.Carts[i].Price > content.Carts[i - 1].Price);
            Assert.NotNull(content.Carts[i].MeshPrefab);
        }
        Assert.Equal(20, content.Skins.Count);
        Assert.All(content.Skins.Skip(1), s => Assert.True(s.Price > 0));
        Assert.Equal(20, content.Skins.Select(s => (s.HeadColor, s.BodyColor)).Distinct().Count());
        Assert.True(content.NickNames.NickNames.Count >= 20);
        Assert.Equal(content.NickNames.NickNames.Count, content.NickNames.NickNames.Distinct().Count());
        Assert.Equal(5, content.Arenas.Count);
        Assert.All(content.Arenas, a => Assert.Equal(5, a.Enemies.Length));
    }

    [Fact]
    public void Sixteen_weapons_one_per_kind_rise_in_damage_spin_reach_and_price_and_each_looks_its_own()
    {
        var content = ShippedContent.Value;
        var rows = content.WeaponRows;
        Assert.Equal(16, rows.Count);
        Assert.Equal(Enumerable.Range(1, 16), rows.Select(r => r.Id).Order());
        for (var i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i].Damage > rows[i - 1].Damage);
            Assert.True(rows[i].Price > rows[i - 1].Price);
            Assert.True(rows[i].RotationSpeed > rows[i - 1].RotationSpeed);
            Assert.True(rows[i].Offset + rows[i].Length / 2 > rows[i - 1].Offset + rows[i - 1].Length / 2);
        }
        Assert.Equal(16, rows.Select(r => string.Join(";", r.Parts.Select(p => $"{p.Shape}{p.Color}{string.Join(",", p.Size)}"))).Distinct().Count());
        Assert.Equal(16, content.WeaponTemplates.Count);
        Assert.Equal((0.7f, 0.5f, 0.7f), (content.Balancer.EnemyDamageMultipler, content.Balancer.EnemySpeedBoosterMultipler,
            content.Balancer.EnemyWeaponSizeBoosterMultipler));
    }
}
