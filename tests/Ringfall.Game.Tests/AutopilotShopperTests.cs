using Ringfall.Game.Autoplay;
using Ringfall.Game.Content;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

public sealed class AutopilotShopperTests : GameTest
{
    /// <summary>The menu with the given balance, the shop's visit, and what the store says after it.</summary>
    private (string? Bought, int Coins, int Weapon, int Cart) Visit(int coins, int weaponInUse = 0, string ownedWeapons = "0; 1;")
    {
        Store.SetInt(PrefsKeys.Coins, coins);
        Store.SetInt(PrefsKeys.CurrentWeaponID, weaponInUse);
        Store.SetString(PrefsKeys.AvailiableWeapons, ownedWeapons);
        Host.Load(SceneList.Menu);
        var bought = AutopilotShopper.Visit(Runtime);
        return (bought, Store.GetInt(PrefsKeys.Coins), Store.GetInt(PrefsKeys.CurrentWeaponID), Store.GetInt(PrefsKeys.CurrentFloaterID));
    }

    [Theory]
    // Weapon 1 costs 250 and cart 1 costs 300: the cheaper one it can pay comes first.
    [InlineData(1000, "Weapons 1 for 250", 750, 1, 0)]
    [InlineData(250, "Weapons 1 for 250", 0, 1, 0)]
    [InlineData(249, null, 249, 0, 0)]
    public void Between_rounds_the_autopilot_buys_the_cheaper_next_item_it_can_afford(
        int coins, string? expected, int coinsAfter, int weaponAfter, int cartAfter)
    {
        var (bought, left, weapon, cart) = Visit(coins, ownedWeapons: "0;");

        Assert.Equal(expected, bought);
        Assert.Equal((coinsAfter, weaponAfter, cartAfter), (left, weapon, cart));
        Assert.Equal(expected is null ? 0 : 1, EventsNamed("new_item").Count());
    }

    [Fact]
    public void Owned_items_are_paged_past_and_a_cart_is_bought_when_the_next_weapon_costs_more()
    {
        // Weapons 0 to 2 owned, 2 in use: the next weapon (3) costs 800, the next cart (1) 300.
        var (bought, left, weapon, cart) = Visit(900, weaponInUse: 2, ownedWeapons: "0; 1; 2;");

        Assert.Equal("Floaters 1 for 300", bought);
        Assert.Equal((600, 2, 1), (left, weapon, cart));
        Assert.True(OwnedIdList.Contains(Store.GetString(PrefsKeys.AvailiableFloaters), 1));
    }
}
