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
}
