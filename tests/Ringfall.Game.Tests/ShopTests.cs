/*
 * Drives the menu's Shop through opening, paging, selecting, buying and closing, and compares its
 * labels and controls with what lands in the store. The store holds the coins and, for each item
 * type, a text list of owned ids and the id in use; ListKey and CurrentKey pick the entries for a
 * type. Tests usually call OpenMenu first, adjust the store, and then open the shop, which reads
 * it. Browsing already writes the id in use, so several tests check what remains after the shop
 * closes.
 */
using System.Globalization;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.UI;
using Ringfall.Game.Content;
using Ringfall.Game.Progress;
using static Ringfall.Game.Progress.Shop;

namespace Ringfall.Game.Tests;

/// <summary>The menu's shop on a store as a fresh install has it, after the menu's first start.</summary>
public sealed class ShopTests : GameTest
{
    // Authored prices of id 1 of each type: skin "Tomato", weapon "Bronze Cleaver", cart "Scooter".
    private const int SkinPrice = 500;
    private const int WeaponPrice = 250;
    private const int CartPrice = 300;

    /// <summary>
    /// Leaves the first start undone, so that loading the menu in a test is that first start.
    /// </summary>
    public ShopTests()
        : base(pastFirstStart: false)
    {
    }

    /// <summary>
    /// The balance is written after the load and its first frame, so nothing the first start stores
    /// can replace it.
    /// </summary>
    private Shop OpenMenu(int balance = 0)
    {
        Host.Load(SceneList.Menu);
        Host.Step();
        Store.SetInt(PrefsKeys.Coins, balance);
        return Scene.FindFirst<Shop>()!;
    }

    /// <summary>
    /// The texts OpenShop understands. Carts go by "Floaters"; "Carts" is one of the unknown texts
    /// tested below.
    /// </summary>
    private static string TypeText(ShopItem type) => type switch
    {
        ShopItem.Skins => "Skins",
        ShopItem.Weapons => "Weapons",
        _ => "Floaters",
    };

    private static int PriceOfOne(ShopItem type) => type switch
    {
        ShopItem.Skins => SkinPrice,
        ShopItem.Weapons => WeaponPrice,
        _ => CartPrice,
    };

    /// <summary>
    /// The stored list of owned ids, separated by semicolons.
    /// </summary>
    private static string ListKey(ShopItem type) => type switch
    {
        ShopItem.Skins => PrefsKeys.AvailiableSkins,
        ShopItem.Weapons => PrefsKeys.AvailiableWeapons,
        _ => PrefsKeys.AvailiableFloaters,
    };

    /// <summary>
    /// The stored id in use, which is also the page the shop opens on.
    /// </summary>
    private static string CurrentKey(ShopItem type) => type switch
    {
        ShopItem.Skins => PrefsKeys.CurrentSkinID,
        ShopItem.Weapons => PrefsKeys.CurrentWeaponID,
        _ => PrefsKeys.CurrentFloaterID,
    };

    private Button Control(string name) => Scene.FindObject(name)!.GetComponent<Button>()!;

    [Theory]
    [InlineData(ShopItem.Skins)]
    [InlineData(ShopItem.Weapons)]
    [InlineData(ShopItem.Floaters)]
    public void On_a_fresh_store_id_0_is_in_use_and_id_1_is_for_sale_despite_the_default_blank_entry(ShopItem type)
    {
        // Enough coins for any id 1, so the control's state depends on ownership alone.
        var shop = OpenMenu(balance: 5000);

        shop.OpenShop(TypeText(type));
        Assert.Equal(ActiveText, shop.confirmButtonText!.Text);
        Assert.False(shop.confirmButton!.Interactable);
        Assert.False(shop.coinIcon!.ActiveSelf);
        Assert.Equal(MenuScreen.InUse.Color, shop.confirmButton.TargetGraphic!.Color);

        // Id 1 must show its price, such as "   250" for the weapon: the blank entry in the
        // default list does not make it owned. The coin icon goes with a price and is hidden for
        // an owned item.
        shop.NextPage();
        Assert.Equal("   " + PriceOfOne(type), shop.confirmButtonText.Text);
        Assert.True(shop.confirmButton.Interactable);
        Assert.True(shop.coinIcon.ActiveSelf);
        Assert.Equal(MenuScreen.Yellow.Color, shop.confirmButton.TargetGraphic.Color);
    }

    [Theory]
    [InlineData(ShopItem.Skins, 0, true)]
    [InlineData(ShopItem.Skins, -1, false)]
    [InlineData(ShopItem.Weapons, 0, true)]
    [InlineData(ShopItem.Weapons, -1, false)]
    [InlineData(ShopItem.Floaters, 0, true)]
    [InlineData(ShopItem.Floaters, -1, false)]
    public void A_balance_equal_to_the_price_is_enough_and_one_coin_less_is_not(ShopItem type, int offset, bool usable)
    {
        // For the skin this means balances of 500 and 499; the price is shown either way and only
        // the control's usability changes.
        var price = PriceOfOne(type);
        var shop = OpenMenu(balance: price + offset);

        shop.OpenShop(TypeText(type));
        shop.NextPage();

        Assert.Equal("   " + price, shop.confirmButtonText!.Text);
        Assert.Equal(usable, shop.confirmButton!.Interactable);
    }

    /// <summary>
    /// The start is an id counted from zero while the label counts from one: id 19 of 20 shows
    /// "20/20", and the next page wraps to "1/20".
    /// </summary>
    [Theory]
    [InlineData(ShopItem.Skins, 19, true, "20/20", "1/20")]
    [InlineData(ShopItem.Weapons, 0, false, "1/16", "16/16")]
    [InlineData(ShopItem.Floaters, 0, false, "1/10", "10/10")]
    [InlineData(ShopItem.Floaters, 9, true, "10/10", "1/10")]
    [InlineData(ShopItem.Weapons, 15, true, "16/16", "1/16")]
    public void Paging_wraps_at_either_end(ShopItem type, int start, bool next, string before, string after)
    {
        var shop = OpenMenu();
        // Written before opening, because the shop starts on the page of the item in use.
        Store.SetInt(CurrentKey(type), start);
        shop.OpenShop(TypeText(type));
        Assert.Equal(before, shop.currentPageText!.Text);

        if (next)
        {
            shop.NextPage();
        }
        else
        {
            shop.PrevPage();
        }

        Assert.Equal(after, shop.currentPageText.Text);
        // Every page shown is the item in use until the shop goes away.
        Assert.Equal(shop.currentPage, Store.GetInt(CurrentKey(type)));
    }

    [Theory]
    [InlineData(ShopItem.Skins)]
    [InlineData(ShopItem.Weapons)]
    [InlineData(ShopItem.Floaters)]
    public void Selecting_an_owned_item_then_browsing_on_leaves_the_selection_to_be_restored_when_the_shop_goes_away(ShopItem type)
    {
        var shop = OpenMenu();
        // Owns 0, 1 and 3 but not 2, so the browsing below crosses an item for sale and ends on an
        // owned one.
        Store.SetString(ListKey(type), "; 1;0;1;3");
        shop.OpenShop(TypeText(type));
        shop.NextPage();
        Assert.Equal(SelectText, shop.confirmButtonText!.Text);
        Assert.True(shop.confirmButton!.Interactable);

        shop.ConfirmOrBuy();
        Assert.Equal(ActiveText, shop.confirmButtonText.Text);
        Assert.False(shop.confirmButton.Interactable);
        // Goes over page 2 to page 3. The store now says 3 although only 1 was confirmed.
        shop.NextPage();
        shop.NextPage();
        Assert.Equal(3, Store.GetInt(CurrentKey(type)));
        Assert.Equal(SelectText, shop.confirmButtonText.Text);

        // Hides the object instead of calling CloseShop, so the restoring has to happen when the
        // shop is deactivated by any caller.
        shop.GameObject.SetActive(false);

        Assert.Equal(1, Store.GetInt(CurrentKey(type)));
        Assert.Equal(0, Store.GetInt(PrefsKeys.Coins));
    }

    [Theory]
    [InlineData(ShopItem.Skins, "Item")]
    [InlineData(ShopItem.Weapons, "Weapon")]
    [InlineData(ShopItem.Floaters, "Car")]
    public void A_purchase_stores_the_balance_the_list_and_the_item_in_use_and_is_reported(ShopItem type, string reported)
    {
        var price = PriceOfOne(type);
        // Seven coins more than the price, so the remainder shows that exactly the price was
        // taken.
        var shop = OpenMenu(balance: price + 7);
        shop.OpenShop(TypeText(type));
        shop.NextPage();

        shop.ConfirmOrBuy();

        Assert.Equal(7, Store.GetInt(PrefsKeys.Coins));
        Assert.Equal("7", shop.coinsCountText!.Text);
        // The list is written back in text order: the empty entry, the blank one, then 0 and the
        // new 1.
        Assert.Equal("; 1;0;1", Store.GetString(ListKey(type)));
        Assert.Equal(1, Store.GetInt(CurrentKey(type)));
        Assert.Equal(ActiveText, shop.confirmButtonText!.Text);
        Assert.False(shop.confirmButton!.Interactable);
        // The reported type has its own wording, "Item" or "Car", not the text that opens the
        // shop.
        var e = Assert.Single(EventsNamed("new_item"));
        Assert.Equal(["item_type", "item_id"], e.Parameters.Select(p => p.Key));
        Assert.Equal([reported, 1], e.Parameters.Select(p => p.Value));
        // The event must have been sent, not left waiting in the outbox.
        Assert.Equal(0, Outbox.PendingCount);

        // Bought is selected: going away keeps it in use.
        shop.NextPage();
        shop.CloseShop();
        Assert.Equal(1, Store.GetInt(CurrentKey(type)));
    }

    /// <summary>
    /// The ways to reach a purchase: the confirm action, a press on the button, or BuyItem with an
    /// id that need not be the page shown.
    /// </summary>
    public enum Path
    {
        ConfirmControl,
        PressedButton,
        DirectCall,
    }

    [Theory]
    // for sale but short of coins, on every path that can reach the purchase
    [InlineData(ShopItem.Skins, 1, SkinPrice - 1, Path.ConfirmControl)]
    [InlineData(ShopItem.Weapons, 1, WeaponPrice - 1, Path.PressedButton)]
    [InlineData(ShopItem.Floaters, 1, CartPrice - 1, Path.DirectCall)]
    [InlineData(ShopItem.Skins, 5, 0, Path.DirectCall)]
    // already owned: in use ("Active") or owned and shown as "Select"
    [InlineData(ShopItem.Skins, 0, 99999, Path.ConfirmControl)]
    [InlineData(ShopItem.Weapons, 0, 99999, Path.DirectCall)]
    [InlineData(ShopItem.Floaters, 3, 99999, Path.DirectCall)]
    // no such item
    [InlineData(ShopItem.Skins, 20, 99999, Path.DirectCall)]
    [InlineData(ShopItem.Floaters, -1, 99999, Path.DirectCall)]
    public void A_purchase_the_balance_cannot_pay_or_of_an_owned_item_is_refused_and_changes_nothing(ShopItem type, int id, int balance, Path path)
    {
        var shop = OpenMenu(balance);
        // Owns 0 and 3, so the rows with ids 1 and 5 are for sale and those with 0 and 3 are
        // already owned.
        Store.SetString(ListKey(type), "; 1;0;3");
        shop.OpenShop(TypeText(type));
        // Turns to the item's page where there is one. Id -1 stays on the first page, and twenty
        // turns for id 20 wrap through the twenty skins back to it.
        for (var i = 0; i < id && i < 20; i++)
        {
            shop.NextPage();
        }
        // Taken after the paging, since turning pages itself changes the id in use.
        var list = Store.GetString(ListKey(type));
        var inUse = Store.GetInt(CurrentKey(type));
        var label = shop.confirmButtonText!.Text;

        switch (path)
        {
            case Path.ConfirmControl:
                shop.ConfirmOrBuy();
                break;
            case Path.PressedButton:
                // The pointer's way in: a press that the control's usable flag lets through or not.
                Control(MenuScreen.ConfirmButton).Click();
                // An unusable control stops the press before it reaches the shop, so this call
                // makes sure that the shop's own refusal is tested and logged.
                shop.BuyItem(shop.currentPage);
                break;
            default:
                Assert.False(shop.BuyItem(id));
                break;
        }

        Assert.Equal(balance, Store.GetInt(PrefsKeys.Coins));
        Assert.Equal(list, Store.GetString(ListKey(type)));
        Assert.Equal(inUse, Store.GetInt(CurrentKey(type)));
        Assert.Equal(label, shop.confirmButtonText.Text);
        Assert.Empty(EventsNamed("new_item"));
        // A refusal must leave a warning, not just do nothing.
        Assert.Contains(Host.LogLines.Of(LogLevel.Warning), l => l.StartsWith("Purchase of ", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Buying_an_item_on_another_page_turns_to_it_and_charges_its_own_price()
    {
        var shop = OpenMenu(balance: 5000);
        shop.OpenShop("Floaters");
        shop.NextPage();

        // Page 1 is showing, so a purchase that used the current page would charge cart 1 and fail
        // the checks below.
        Assert.True(shop.BuyItem(3));

        Assert.Equal(5000 - Content.Carts[3].Price, Store.GetInt(PrefsKeys.Coins));
        Assert.Equal(3, shop.currentPage);
        Assert.Equal("4/10", shop.currentPageText!.Text);
        Assert.Equal(3, shop.selectedFloaterID);
        Assert.Equal(3, Assert.Single(EventsNamed("new_item")).Parameters["item_id"]);
    }

    [Theory]
    [InlineData("skins")]
    [InlineData("")]
    [InlineData("Carts")]
    public void An_unknown_item_type_logs_the_error_and_keeps_the_page_but_still_opens_the_panel(string text)
    {
        // The host fails a test at an error line unless told to expect one.
        Host.ExpectErrors();
        var shop = OpenMenu(balance: 123);
        // Leaves the shop on weapon page 1, a state that differs from the defaults, so that
        // keeping it can be told from resetting it.
        shop.OpenShop("Weapons");
        shop.NextPage();
        shop.CloseShop();

        shop.OpenShop(text);

        Assert.Equal(ItemTypeError, Assert.Single(Host.LogLines.Of(LogLevel.Error)));
        Assert.Equal(ShopItem.Weapons, shop.shopItem);
        Assert.Equal(1, shop.currentPage);
        // The panel opens and the balance is refreshed in spite of the error.
        Assert.True(Shown(shop.shopPanel));
        Assert.False(Shown(shop.mainPanel));
        Assert.Equal("123", shop.coinsCountText!.Text);
    }

    [Fact]
    public void Weapon_and_cart_pages_show_their_figures_with_the_devices_decimal_separator()
    {
        // Saved for the finally block, so that later tests on this thread do not run with the
        // comma.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // The invariant culture is read-only, so a clone is changed.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            var shop = OpenMenu();

            shop.OpenShop("Weapons");
            shop.NextPage();
            var row = Content.WeaponRows[1];
            Assert.True(Shown(shop.weaponBlock));
            Assert.False(Shown(shop.cartBlock));
            Assert.Equal(row.Damage.ToString(CultureInfo.InvariantCulture), shop.damageAndHealpointsText!.Text);
            Assert.Equal(row.Length.ToString("G7", comma), shop.lengthAndFloaterSpeedText!.Text);
            // Makes sure this length has a fraction; with a whole number the separator would go
            // untested.
            Assert.Contains(",", shop.lengthAndFloaterSpeedText.Text, StringComparison.Ordinal);
            Assert.Equal(row.RotationSpeed.ToString("G7", comma), shop.rotationSpeedText!.Text);

            shop.OpenShop("Floaters");
            Assert.False(Shown(shop.weaponBlock));
            Assert.True(Shown(shop.cartBlock));
            Assert.Equal(Content.Carts[0].HealPoints.ToString(CultureInfo.InvariantCulture), shop.cartHealthText!.Text);

            shop.OpenShop("Skins");
            // Skins have no figures, so both blocks are hidden and the text left by the weapon
            // page is cleared.
            Assert.False(Shown(shop.weaponBlock) || Shown(shop.cartBlock));
            Assert.Equal("", shop.damageAndHealpointsText.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The sum 0.1f + 0.2f must not show its rounding error, and 123.45678 has eight digits, so it
    /// is rounded to 123.4568.
    /// </summary>
    [Theory]
    [InlineData(0.1f + 0.2f, "0.3")]
    [InlineData(1.5f, "1.5")]
    [InlineData(123.45678f, "123.4568")]
    [InlineData(150f, "150")]
    public void Decimal_figures_keep_at_most_seven_significant_digits(float value, string shown) =>
        Assert.Equal(shown, Figure(value));

    /// <summary>
    /// A balance equal to the price is enough. With 14 as the highest id the badge prices weapon 15
    /// at 13000; with 15 owned there is nothing left to offer.
    /// </summary>
    [Theory]
    // weapon 2 (after the fresh list's highest entry 1) costs 500; nothing after weapon 15
    [InlineData("0; 1;", 500, true)]
    [InlineData("0; 1;", 499, false)]
    [InlineData("; 1;0;1;14;15", 99999, false)]
    [InlineData("; 1;0;1;14", 13000, true)]
    [InlineData("; 1;0;1;14", 12999, false)]
    public void The_weapon_badge_prices_the_weapon_after_the_highest_owned_one(string weapons, int balance, bool shown)
    {
        var shop = OpenMenu();
        Store.SetString(PrefsKeys.AvailiableWeapons, weapons);
        Store.SetInt(PrefsKeys.Coins, balance);

        // The menu ran this update at its start, before the values above were stored, so it is
        // called again.
        shop.CheckIfNewWeaponOrFloaterAvaliable();

        Assert.Equal(shown, Shown(shop.isNewWeaponAvaliable));
    }

    [Fact]
    public void The_menu_runs_the_badge_update_at_start_and_again_when_the_shop_closes_after_a_purchase()
    {
        // Stored before the load, unlike in OpenMenu, because the update the menu runs at its
        // start has to see these values.
        Store.SetInt(PrefsKeys.CurrentSkinID, 0);
        Store.SetInt(PrefsKeys.Coins, 800);
        Store.SetString(PrefsKeys.AvailiableWeapons, "0; 1;");
        Store.SetString(PrefsKeys.AvailiableSkins, "0; 1;");
        Host.Load(SceneList.Menu);
        Host.Step();
        var shop = Scene.FindFirst<Shop>()!;
        Assert.True(Shown(shop.isNewWeaponAvaliable));
        Assert.True(Shown(shop.isNewFloaterAvaliable));
        Assert.False(Shown(shop.isNewSkinAvaliable));

        // Two turns lead from weapon 0 to weapon 2, which costs 500 and leaves 300 of the 800
        // coins.
        shop.OpenShop("Weapons");
        shop.NextPage();
        shop.NextPage();
        shop.ConfirmOrBuy();
        Assert.Equal(300, Store.GetInt(PrefsKeys.Coins));
        // Closing has to run the update again; otherwise the badges lit at the start would stay
        // on.
        shop.CloseShop();

        // Weapon 3 costs 800 and cart 2 costs 700: neither is affordable any more.
        Assert.False(Shown(shop.isNewWeaponAvaliable));
        Assert.False(Shown(shop.isNewFloaterAvaliable));
        Assert.True(Shown(shop.mainPanel));
        Assert.False(Shown(shop.shopPanel));
        Assert.Equal("300", shop.coinsCountText!.Text);
    }
}
