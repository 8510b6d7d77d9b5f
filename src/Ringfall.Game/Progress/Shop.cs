using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Analytics;

namespace Ringfall.Game.Progress;

/// <summary>
/// The shop screen: pages through skins, weapons and carts, shows for the item on the page whether it is in use,
/// owned or for sale with its price and figures, buys and selects, shows the balance, and drives the three
/// new-item badges. Every display, lookup and badge reads the store afresh; nothing is cached between calls.
/// Paging previews the page's item on the player's model and stores it as the item in use; the selection is put
/// back when the shop goes away (<see cref="CloseShop"/>, or the component being disabled).
/// </summary>
/// <remarks>Starts before the round so its cart list is in place if the round ends during start-up.</remarks>
[ExecutionOrder(-200)]
public sealed partial class Shop : Behaviour
{
    public enum ShopItem
    {
        Skins = 0,
        Weapons = 1,
        Floaters = 2,
    }

    public const int LastSkinId = 19;
    public const int LastWeaponIdInCatalogue = 15;
    public const int LastFloaterIdInList = 9;
    public const int NewSkinBalance = 2500;

    public Button? confirmButton;
    public Label? confirmButtonText;
    public Label? currentPageText;
    public Label? damageAndHealpointsText;
    public Label? lengthAndFloaterSpeedText;
    public Label? rotationSpeedText;
    public Label? cartHealthText;
    public Label? cartSpeedText;
    public Label? coinsCountText;
    public GameObject? coinIcon;
    public GameObject? mainPanel;
    public GameObject? selectItemTypePanel;
    public GameObject? shopPanel;
    public Button? PrevPageButton;
    public Button? NextPageButton;
    public ButtonBackground? yellowBtnBackground;
    public ButtonBackground? blueBtnBackground;
    public List<Floater> floatersData = [];
    public List<Skin> skinsData = [];
    public GameObject? weaponBlock;
    public GameObject? cartBlock;
    public bool checkIfNewWeaponsAvaliableInStart;
    public GameObject? isNewWeaponAvaliable;
    public GameObject? isNewFloaterAvaliable;
    public GameObject? isNewSkinAvaliable;
    public HandlerSDK? handlerSDK;
    public ShopItem shopItem;
    public int currentPage;
    public PlayerCustomizationMenu? PlayerCustomizationMenu;
    public int selectedSkinID;
    public int SelectedWeponID;
    public int selectedFloaterID;

    protected override void Awake() => PlayerCustomizationMenu = GetComponent<PlayerCustomizationMenu>();

    protected override void Start()
    {
        UpdateCoinsCount();
        floatersData = Scene.FindFirst<FloatersData>()?.Floaters ?? [];
        selectedSkinID = Settings.GetInt(PrefsKeys.CurrentSkinID);
        SelectedWeponID = Settings.GetInt(PrefsKeys.CurrentWeaponID);
        selectedFloaterID = Settings.GetInt(PrefsKeys.CurrentFloaterID);
        if (checkIfNewWeaponsAvaliableInStart)
        {
            CheckIfNewWeaponOrFloaterAvaliable();
        }
    }

    /// <summary>Puts the selected items back when the shop goes away; a preview already torn down by an unload is no matter.</summary>
    protected override void OnDisable()
    {
        try
        {
            ResetSkins();
        }
        catch (Exception)
        {
            // Restoring is best effort while the scene comes apart.
        }
    }

    public void UpdateCoinsCount()
    {
        if (coinsCountText is not null)
        {
            coinsCountText.Text = Balance.ToString(CultureInfo.InvariantCulture);
        }
    }

    public bool isSkinAlailable(int id) => OwnedIdList.Contains(Settings.GetString(PrefsKeys.AvailiableSkins), id);
    public bool isWeaponAlailable(int id) => OwnedIdList.Contains(Settings.GetString(PrefsKeys.AvailiableWeapons), id);
    public bool isFloaterAlailable(int id) => OwnedIdList.Contains(Settings.GetString(PrefsKeys.AvailiableFloaters), id);
    public int LastWeaponId() => OwnedIdList.Highest(Settings.GetString(PrefsKeys.AvailiableWeapons));
    public int LastFloaterId() => OwnedIdList.Highest(Settings.GetString(PrefsKeys.AvailiableFloaters));

    [SuppressMessage("Performance", "CA1822", Justification = "A control's handler on the shop, beside its other operations.")]
    public void Panel_Show(GameObject panel) => panel.SetActive(true);

    [SuppressMessage("Performance", "CA1822", Justification = "A control's handler on the shop, beside its other operations.")]
    public void Panel_Hide(GameObject panel) => panel.SetActive(false);

    /// <summary>
    /// Shows a badge for the next weapon or cart after the highest owned one when the balance covers it, and the
    /// skin badge once the balance passes 2500 while the skins list holds at most 20 entries.
    /// </summary>
    public void CheckIfNewWeaponOrFloaterAvaliable()
    {
        var balance = Balance;

        var lastWeapon = LastWeaponId();
        var nextWeapon = lastWeapon + 1;
        // Without a preview blade there is no price to compare, so no badge.
        var weaponAffordable = lastWeapon != LastWeaponIdInCatalogue && PlayerCustomizationMenu is { } preview
            && preview.HasWeapon(nextWeapon) && preview.GetWeaponPrice(nextWeapon) <= balance;
        isNewWeaponAvaliable?.SetActive(weaponAffordable);

        var lastFloater = LastFloaterId();
        var nextFloater = lastFloater + 1;
        var floaterAffordable = lastFloater != LastFloaterIdInList && nextFloater < floatersData.Count
            && floatersData[nextFloater].Price <= balance;
        isNewFloaterAvaliable?.SetActive(floaterAffordable);

        var skinsOwned = OwnedIdList.Count(Settings.GetString(PrefsKeys.AvailiableSkins));
        isNewSkinAvaliable?.SetActive(balance > NewSkinBalance && skinsOwned <= LastSkinId + 1);
    }

    private int Balance => Settings.GetInt(PrefsKeys.Coins);
}
