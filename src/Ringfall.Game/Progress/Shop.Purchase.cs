using System.Globalization;

namespace Ringfall.Game.Progress;

public sealed partial class Shop
{
    /// <summary>Selects the owned item on the page when the control says "Select"; otherwise tries to buy it.</summary>
    public void ConfirmOrBuy()
    {
        if (ConfirmText != SelectText)
        {
            BuyItem(currentPage);
            return;
        }
        switch (shopItem)
        {
            case ShopItem.Skins:
                selectedSkinID = currentPage;
                break;
            case ShopItem.Weapons:
                SelectedWeponID = currentPage;
                break;
            default:
                selectedFloaterID = currentPage;
                break;
        }
        // The page display has already stored the id as the item in use.
        ShowActive();
    }

    /// <summary>
    /// Buys item <paramref name="id"/> of the type shown: the balance drops by its price, the id joins the owned
    /// list, the item becomes the one in use and selected, and the purchase is reported. It checks for itself and
    /// refuses, changing nothing, an item that does not exist, one already owned, or one the balance cannot pay,
    /// whatever called it; an item on another page is turned to first, so price, page and purchase agree.
    /// </summary>
    /// <returns>Whether the purchase went through.</returns>
    public bool BuyItem(int id)
    {
        var type = shopItem;
        var balance = Balance;
        var price = 0;
        var refusal = id < 0 || id >= PagesOf(type) || !TryPrice(type, id, out price) ? "there is no such item"
            : IsOwned(type, id) ? "it is owned already"
            : balance < price ? string.Format(CultureInfo.InvariantCulture, "it costs {0} and the balance is {1}", price, balance)
            : null;
        if (refusal is not null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Purchase of {0} {1} refused: {2}.", ItemTypeText(type), id, refusal));
            return false;
        }
        if (id != currentPage)
        {
            currentPage = id;
            DisplayPage();
        }

        Settings.SetInt(PrefsKeys.Coins, StoredProgress.Add(balance, -price));
        var key = ListKey(type);
        Settings.SetString(key, OwnedIdList.Append(Settings.GetString(key), id));
        switch (type)
        {
            case ShopItem.Skins:
                PlayerCustomizationMenu?.SetSkin(id);
                selectedSkinID = id;
                break;
            case ShopItem.Weapons:
                PlayerCustomizationMenu?.SetWeapon(id);
                SelectedWeponID = id;
                break;
            default:
                PlayerCustomizationMenu?.SetFloater(id);
                selectedFloaterID = id;
                break;
        }
        handlerSDK?.OnBuyingItem(ItemTypeText(type), id);
        PurchaseNotice.Bought(Runtime, $"{ItemTypeText(type)} {id.ToString(CultureInfo.InvariantCulture)}", price);
        ShowActive();
        UpdateCoinsCount();
        return true;
    }

    /// <summary>Shows and stores the selected skin, weapon and cart again, in this order.</summary>
    public void ResetSkins()
    {
        var preview = PlayerCustomizationMenu;
        if (preview is null)
        {
            return;
        }
        preview.SetSkin(selectedSkinID);
        preview.SetWeapon(SelectedWeponID);
        preview.SetFloater(selectedFloaterID);
    }

    /// <summary>
    /// The shop goes away: the selection is put back (so a page browsed to is never left as the item in use), the
    /// main panel comes back, and the balance and the badges are brought up to date after any purchase.
    /// </summary>
    public void CloseShop()
    {
        ResetSkins();
        if (shopPanel is not null)
        {
            Panel_Hide(shopPanel);
        }
        if (mainPanel is not null)
        {
            Panel_Show(mainPanel);
        }
        UpdateCoinsCount();
        CheckIfNewWeaponOrFloaterAvaliable();
    }

    /// <summary>The item-type text the purchase report carries.</summary>
    public static string ItemTypeText(ShopItem type) => type switch
    {
        ShopItem.Skins => "Item",
        ShopItem.Weapons => "Weapon",
        _ => "Car",
    };

    private bool IsOwned(ShopItem type, int id) => type switch
    {
        ShopItem.Skins => isSkinAlailable(id),
        ShopItem.Weapons => isWeaponAlailable(id),
        _ => isFloaterAlailable(id),
    };
}
