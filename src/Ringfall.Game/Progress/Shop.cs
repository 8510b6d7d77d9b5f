using System.Globalization;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Analytics;

namespace Ringfall.Game.Progress;

/// <summary>
/// The shop: owned-item lookups over the store and the new-item badges the round refreshes at its end.
/// Every lookup reads the stored text afresh; nothing is cached between calls.
/// </summary>
/// <remarks>Starts before the round so its cart list is in place if the round ends during start-up.</remarks>
[ExecutionOrder(-200)]
public sealed class Shop : Behaviour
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

    public Label? coinsCountText;
    public List<Floater> floatersData = [];
    public List<Skin> skinsData = [];
    public bool checkIfNewWeaponsAvaliableInStart;
    public GameObject? isNewWeaponAvaliable;
    public GameObject? isNewFloaterAvaliable;
    public GameObject? isNewSkinAvaliable;
    public HandlerSDK? handlerSDK;
    public ShopItem shopItem;
    public int currentPage;
    public int selectedSkinID;
    public int SelectedWeponID;
    public int selectedFloaterID;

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

    public void UpdateCoinsCount()
    {
        if (coinsCountText is not null)
        {
            coinsCountText.Text = Settings.GetInt(PrefsKeys.Coins).ToString(CultureInfo.InvariantCulture);
        }
    }

    public bool isSkinAlailable(int id) => OwnedIdList.Contains(Settings.GetString(PrefsKeys.AvailiableSkins), id);
    public bool isWeaponAlailable(int id) => OwnedIdList.Contains(Settings.GetString(PrefsKeys.AvailiableWeapons), id);
    public bool isFloaterAlailable(int id) => OwnedIdList.Contains(Settings.GetString(PrefsKeys.AvailiableFloaters), id);
    public int LastWeaponId() => OwnedIdList.Highest(Settings.GetString(PrefsKeys.AvailiableWeapons));
    public int LastFloaterId() => OwnedIdList.Highest(Settings.GetString(PrefsKeys.AvailiableFloaters));

    /// <summary>Shows a badge for the next weapon or cart after the highest owned one, and for skins once rich enough.</summary>
    public void CheckIfNewWeaponOrFloaterAvaliable()
    {
        var balance = Settings.GetInt(PrefsKeys.Coins);

        // The next weapon's price comes from the menu's weapon previews, which do not exist yet: no badge until then.
        isNewWeaponAvaliable?.SetActive(false);

        var lastFloater = LastFloaterId();
        var nextFloater = lastFloater + 1;
        var floaterAffordable = lastFloater != LastFloaterIdInList && nextFloater < floatersData.Count
            && floatersData[nextFloater].Price <= balance;
        isNewFloaterAvaliable?.SetActive(floaterAffordable);

        var skinsOwned = OwnedIdList.Count(Settings.GetString(PrefsKeys.AvailiableSkins));
        isNewSkinAvaliable?.SetActive(balance > NewSkinBalance && skinsOwned <= LastSkinId + 1);
    }
}
