/*
 * Checks which "new item" badges the shop shows for a balance and the stored lists of owned items.
 * LoadShop fills the store, then builds a bare scene with one Shop and three plain objects as
 * badges, and the theory calls the update itself. The second test plays a real arena to its end
 * and expects the round to run the update.
 */
using Ringfall.Engine.Scenes;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

public sealed class ShopBadgeTests : GameTest
{
    /// <summary>
    /// Ids separated by semicolons. The entry with a leading blank counts as 1 when the highest id
    /// is sought, so the next cart is number 2.
    /// </summary>
    private const string Fresh = "0; 1;";
    /// <summary>
    /// Sorted as text, so 10 comes before 2. The empty and the blank entry bring the twenty ids to
    /// 22 entries, over the limit of 20.
    /// </summary>
    private const string AllSkinsBought = "; 1;0;1;10;11;12;13;14;15;16;17;18;19;2;3;4;5;6;7;8;9";
    private const string AllCartsBought = "; 1;0;1;2;3;4;5;6;7;8;9";

    /// <summary>
    /// A null list is left out of the store; the next cart is then number 1, at 300.
    /// </summary>
    private Shop LoadShop(int balance, string? skins, string? floaters)
    {
        Store.SetInt(PrefsKeys.Coins, balance);
        if (skins is not null)
        {
            Store.SetString(PrefsKeys.AvailiableSkins, skins);
        }
        if (floaters is not null)
        {
            Store.SetString(PrefsKeys.AvailiableFloaters, floaters);
        }
        Store.SetString(PrefsKeys.AvailiableWeapons, Fresh);
        Runtime.RegisterScene(9, "Shop", scene =>
        {
            var go = scene.CreateObject("Shop");
            // The real carts, so the prices in the rows below are the authored ones.
            go.AddComponent<FloatersData>().Floaters = [.. Content.Carts];
            var shop = go.AddComponent<Shop>();
            shop.isNewWeaponAvaliable = Badge(scene, "Weapon");
            shop.isNewFloaterAvaliable = Badge(scene, "Floater");
            shop.isNewSkinAvaliable = Badge(scene, "Skin");
        });
        Host.Load(9);
        Host.Step();
        return Scene.FindFirst<Shop>()!;
    }

    private static GameObject Badge(Scene scene, string name) => scene.CreateObject(name);

    [Theory]
    // cart 2 costs 700, cart 1 costs 300; skins need more than 2500 and at most 20 entries
    [InlineData(2500, Fresh, Fresh, true, false)]
    [InlineData(2501, Fresh, Fresh, true, true)]
    [InlineData(699, Fresh, Fresh, false, false)]
    [InlineData(700, Fresh, Fresh, true, false)]
    [InlineData(300, Fresh, null, true, false)]
    [InlineData(99999, AllSkinsBought, AllCartsBought, false, false)]
    [InlineData(99999, "; 1;0;1;2", "; 1;0;1;2;3;4;5;6;7;8", true, true)]
    public void The_badges_show_what_the_balance_can_buy_next(int balance, string? skins, string? floaters, bool cartBadge, bool skinBadge)
    {
        var shop = LoadShop(balance, skins, floaters);

        shop.CheckIfNewWeaponOrFloaterAvaliable();

        Assert.Equal(cartBadge, shop.isNewFloaterAvaliable!.ActiveSelf);
        Assert.Equal(skinBadge, shop.isNewSkinAvaliable!.ActiveSelf);
        // No weapon previews price the next weapon yet.
        Assert.False(shop.isNewWeaponAvaliable!.ActiveSelf);
    }

    [Fact]
    public void The_round_end_refreshes_the_badges_with_the_new_balance()
    {
        // Stored before the arena loads, so its shop starts with this balance.
        Store.SetInt(PrefsKeys.Coins, 2000);
        Store.SetString(PrefsKeys.AvailiableSkins, Fresh);
        Store.SetString(PrefsKeys.AvailiableFloaters, Fresh);
        var round = LoadArena();
        var shop = Scene.FindFirst<Shop>()!;
        Assert.False(shop.isNewSkinAvaliable!.ActiveSelf);

        Killer.KillPlayer();
        // Long enough for the result card to appear; the first check below needs the badge's
        // parents shown, not just the badge switched on.
        Host.Run(4.3f);

        // 2000 + 0 kills = 2000: cart 2 (700) is affordable, a skin is not (needs more than 2500).
        Assert.True(shop.isNewFloaterAvaliable!.ActiveInHierarchy);
        Assert.False(shop.isNewSkinAvaliable.ActiveSelf);
        Assert.True(round.isGameEnded);
    }
}
