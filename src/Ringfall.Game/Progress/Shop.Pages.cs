/*
 * Turns the shop's current page into what the player sees and can press. Opening or paging changes
 * currentPage, then DisplayPage hands over to the display method of the type in shopItem. That
 * method works out the confirm control from selection, ownership and price, and has the preview
 * show the item, which also stores it as the item in use. The selected ids stay untouched while
 * browsing, so they, and not the stored ids, tell what the player has really chosen. The purchase
 * half of the class reads the confirm label, the page count and the prices from here.
 */
using System.Globalization;

namespace Ringfall.Game.Progress;

public sealed partial class Shop
{
    /// <summary>
    /// Ids start at 0, so the last id 19 gives 20 pages. DisplaySkinPrice writes this total as the
    /// literal "/20", and DisplayWeaponPrice writes "/16" for weapons; a change of the last ids has
    /// to reach those texts too.
    /// </summary>
    public const int SkinPages = LastSkinId + 1;
    public const int WeaponPages = LastWeaponIdInCatalogue + 1;
    public const string ActiveText = "Active";
    /// <summary>
    /// More than display text: ConfirmOrBuy compares the label with this to decide between
    /// selecting and buying.
    /// </summary>
    public const string SelectText = "Select";
    public const string PricePrefix = "   ";
    public const string ItemTypeError = "ItemTypeError: type incorrect or empty";

    // What the confirm label says, kept even when the shop runs without a label (a script, the headless runner).
    private string _confirmText = "";

    /// <summary>The confirm control's label as the page display last set it.</summary>
    public string ConfirmText => confirmButtonText?.Text ?? _confirmText;

    /// <summary>The number of pages of the type shown.</summary>
    public int PageCount => PagesOf(shopItem);

    /// <summary>Opens the pages of "Skins", "Weapons" or "Floaters" at the item in use; any other text is logged and changes no page.</summary>
    public void OpenShop(string itemType)
    {
        if (TryParseType(itemType, out var type))
        {
            shopItem = type;
            currentPage = Settings.GetInt(CurrentKey(type));
            DisplayPage();
        }
        else
        {
            Log.Error(ItemTypeError);
        }
        if (mainPanel is not null)
        {
            mainPanel.SetActive(false);
            shopPanel?.SetActive(true);
        }
        UpdateCoinsCount();
    }

    /// <summary>
    /// Wraps past the end: on skin page 19 the step gives 20, which is not below the 20 pages, so
    /// page 0 is shown.
    /// </summary>
    public void NextPage()
    {
        currentPage++;
        if (currentPage >= PagesOf(shopItem))
        {
            currentPage = 0;
        }
        DisplayPage();
    }

    public void PrevPage()
    {
        // Taken before the step down, because page 0 becomes -1 and is then replaced by the last
        // page. With six carts, page 0 leads to Math.Min(9, 5), page 5.
        var wasFirst = currentPage == 0;
        currentPage--;
        if (wasFirst)
        {
            currentPage = shopItem switch
            {
                ShopItem.Skins => LastSkinId,
                ShopItem.Weapons => LastWeaponIdInCatalogue,
                // The last cart of the authored ten; a shorter list ends earlier.
                _ => Math.Min(LastFloaterIdInList, floatersData.Count - 1),
            };
        }
        DisplayPage();
    }

    public void DisplaySkinPrice()
    {
        weaponBlock?.SetActive(false);
        cartBlock?.SetActive(false);
        // Compared with the selected id because the stored one follows the browsing: SetSkin below
        // overwrites it with this page. ConfirmOrBuy relies on that write and only updates the
        // selected id.
        ApplyConfirmRule(currentPage, selectedSkinID, isSkinAlailable(currentPage), TryPrice(ShopItem.Skins, currentPage, out var price) ? price : null);
        PlayerCustomizationMenu?.SetSkin(currentPage);
        SetText(currentPageText, string.Format(CultureInfo.InvariantCulture, "{0}/20", currentPage + 1));
        SetText(damageAndHealpointsText, "");
        SetText(lengthAndFloaterSpeedText, "");
        SetText(rotationSpeedText, "");
    }

    public void DisplayWeaponPrice()
    {
        weaponBlock?.SetActive(true);
        cartBlock?.SetActive(false);
        ApplyConfirmRule(currentPage, SelectedWeponID, isWeaponAlailable(currentPage), TryPrice(ShopItem.Weapons, currentPage, out var price) ? price : null);
        PlayerCustomizationMenu?.SetWeapon(currentPage);
        SetText(currentPageText, string.Format(CultureInfo.InvariantCulture, "{0}/16", currentPage + 1));
        // The figures come from the preview's blades; with no preview each of them shows as 0.
        var preview = PlayerCustomizationMenu;
        SetText(damageAndHealpointsText, Whole(preview?.GetWeaponDamage(currentPage) ?? 0));
        SetText(lengthAndFloaterSpeedText, Figure(preview?.GetWeaponLenght(currentPage) ?? 0f));
        SetText(rotationSpeedText, Figure(preview?.GetRotationSpeed(currentPage) ?? 0f));
    }

    public void DisplayFloaterPrice()
    {
        weaponBlock?.SetActive(false);
        cartBlock?.SetActive(true);
        ApplyConfirmRule(currentPage, selectedFloaterID, isFloaterAlailable(currentPage), TryPrice(ShopItem.Floaters, currentPage, out var price) ? price : null);
        PlayerCustomizationMenu?.SetFloater(currentPage);
        SetText(currentPageText, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentPage + 1, floatersData.Count));
        if (currentPage >= 0 && currentPage < floatersData.Count)
        {
            SetText(cartHealthText, Whole(floatersData[currentPage].HealPoints));
            SetText(cartSpeedText, Figure(floatersData[currentPage].Speed));
        }
    }

    /// <summary>A decimal figure in the general format, at most seven significant digits, with the device's decimal separator.</summary>
    public static string Figure(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The in-use test first, then ownership, then the price; a price the balance does not cover is shown but cannot be pressed.</summary>
    private void ApplyConfirmRule(int id, int selected, bool owned, int? price)
    {
        // With item 3 selected, page 3 reads "Active" although it is owned too, so the item in use
        // cannot be pressed again. For an item not owned that costs 500, a balance of 500 enables
        // the control, while 499 shows the same price disabled.
        if (id == selected)
        {
            ShowActive();
        }
        else if (owned)
        {
            SetConfirm(SelectText, yellowBtnBackground, usable: true, coin: false);
        }
        else if (price is int cost)
        {
            SetConfirm(PricePrefix + cost.ToString(CultureInfo.InvariantCulture), yellowBtnBackground, usable: Balance >= cost, coin: true);
        }
        else
        {
            // No record prices this page: nothing to sell.
            SetConfirm("", yellowBtnBackground, usable: false, coin: false);
        }
    }

    /// <summary>
    /// ConfirmOrBuy and BuyItem call this as well, to update the control after a selection without
    /// drawing the page again.
    /// </summary>
    private void ShowActive() => SetConfirm(ActiveText, blueBtnBackground, usable: false, coin: false);

    private void SetConfirm(string text, ButtonBackground? background, bool usable, bool coin)
    {
        coinIcon?.SetActive(coin);
        // Stored before the label is touched, so ConfirmText gives the right answer when no label
        // is assigned.
        _confirmText = text;
        SetText(confirmButtonText, text);
        if (confirmButton is not null)
        {
            background?.ApplyTo(confirmButton);
            confirmButton.Interactable = usable;
        }
    }

    private void DisplayPage()
    {
        switch (shopItem)
        {
            case ShopItem.Skins:
                DisplaySkinPrice();
                break;
            case ShopItem.Weapons:
                DisplayWeaponPrice();
                break;
            default:
                DisplayFloaterPrice();
                break;
        }
    }

    /// <summary>
    /// Also the upper bound BuyItem checks ids against. Skins and weapons have fixed counts,
    /// whereas carts follow the loaded list.
    /// </summary>
    private int PagesOf(ShopItem type) => type switch
    {
        ShopItem.Skins => SkinPages,
        ShopItem.Weapons => WeaponPages,
        _ => floatersData.Count,
    };

    /// <summary>The price of item <paramref name="id"/> of <paramref name="type"/>, when a record prices it.</summary>
    private bool TryPrice(ShopItem type, int id, out int price)
    {
        // A failed guard falls through to the default case and returns false with price 0. The
        // result, not the price, tells whether an item can be sold: a record priced 0 still
        // returns true. Weapons are priced by the preview's blade, so without a preview none has a
        // price.
        price = 0;
        switch (type)
        {
            case ShopItem.Skins when id >= 0 && id < skinsData.Count:
                price = skinsData[id].Price;
                return true;
            case ShopItem.Weapons when PlayerCustomizationMenu is { } preview && preview.HasWeapon(id):
                price = preview.GetWeaponPrice(id);
                return true;
            case ShopItem.Floaters when id >= 0 && id < floatersData.Count:
                price = floatersData[id].Price;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The match is exact and case-sensitive. On failure the type is the enum's default, which
    /// equals Skins, so it must not be used unless the result is true.
    /// </summary>
    private static bool TryParseType(string? text, out ShopItem type)
    {
        switch (text)
        {
            case "Skins":
                type = ShopItem.Skins;
                return true;
            case "Weapons":
                type = ShopItem.Weapons;
                return true;
            case "Floaters":
                type = ShopItem.Floaters;
                return true;
            default:
                type = default;
                return false;
        }
    }

    private static string CurrentKey(ShopItem type) => type switch
    {
        ShopItem.Skins => PrefsKeys.CurrentSkinID,
        ShopItem.Weapons => PrefsKeys.CurrentWeaponID,
        _ => PrefsKeys.CurrentFloaterID,
    };

    /// <summary>
    /// BuyItem appends the bought id under this key; it must stay the same key the ownership test
    /// of that type reads, or a bought item would not count as owned.
    /// </summary>
    private static string ListKey(ShopItem type) => type switch
    {
        ShopItem.Skins => PrefsKeys.AvailiableSkins,
        ShopItem.Weapons => PrefsKeys.AvailiableWeapons,
        _ => PrefsKeys.AvailiableFloaters,
    };

    /// <summary>
    /// Labels are optional, so a shop without them still runs its paging and purchase logic.
    /// </summary>
    private static void SetText(Engine.UI.Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
