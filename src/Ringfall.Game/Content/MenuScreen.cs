/*
 * Builds the menu's canvas and fills in the references Shop works through: labels, buttons,
 * badges, panels and button backgrounds. Build makes the coin balance, then the main panel with
 * its doors and loadout card, then the shop panel, which it leaves inactive. Clicks go straight to
 * methods of Shop and ChooseMap, while ShopHeader and LoadoutCard components receive the controls
 * they look after. MenuScene runs this before MenuExtras, which reads the two panels from Shop to
 * attach its own controls.
 */
using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Content;

/// <summary>
/// The menu's screen, laid out for a 1280×720 reference and played with the pointer alone: the coin balance
/// (always shown), the main panel (title, the skins / weapons / carts doors with their new-item badges, play,
/// the render scale) and the shop panel (type tabs, the item's name and page, previous and next beside the
/// preview, the figures, the confirm control with the price and a coin, back).
/// </summary>
public static class MenuScreen
{
    public const string SkinsButton = "Skins Button";
    public const string WeaponsButton = "Weapons Button";
    public const string CartsButton = "Carts Button";
    public const string PrevButton = "Prev Page Button";
    public const string NextButton = "Next Page Button";
    /// <summary>
    /// Also the stem of the name by which BuildShop looks up the button's label.
    /// </summary>
    public const string ConfirmButton = "Confirm Button";
    public const string BackButton = "Back Button";
    public const string ShopPanel = "Shop Panel";
    public const string MainPanel = "Main Panel";

    /// <summary>
    /// Must stay above InUse: static fields initialise in textual order, so InUse would otherwise
    /// be built from a default colour.
    /// </summary>
    public static readonly Color Blue = new(100, 181, 246);
    public static readonly ButtonBackground Yellow = new("", UiKit.Accent, new Color(122, 112, 92));
    /// <summary>
    /// Takes the same blue in both colour slots, whereas Yellow has a separate muted second colour.
    /// Shop receives this one as its blue background.
    /// </summary>
    public static readonly ButtonBackground InUse = new("", Blue, Blue);

    private static readonly Color s_badge = new(239, 83, 80);
    private static readonly Color s_caption = new(176, 190, 215);

    public static void Build(Scene scene, GameContent content, Shop shop, ChooseMap chooseMap, RenderScaleSetting renderScale)
    {
        var canvas = UiKit.ScreenCanvas(scene, "Menu Canvas");
        // Parented to the canvas and not to a panel, so the balance stays on screen whichever
        // panel is active.
        shop.coinsCountText = CoinPill(scene, canvas.Transform);

        var main = Panel(scene, canvas.Transform, MainPanel);
        shop.mainPanel = main;
        BuildMain(scene, main.Transform, shop, chooseMap);
        BuildLoadout(scene, main.Transform, content);
        RenderScaleControl.Build(scene, main.Transform, renderScale);

        var panel = Panel(scene, canvas.Transform, ShopPanel);
        shop.shopPanel = panel;
        BuildShop(scene, panel.Transform, content, shop);
        // Hidden only once its contents are built and wired, so the menu opens on the main panel.
        panel.SetActive(false);
    }

    /// <summary>
    /// Starts from a rect of zero size and stretches it with Fill, so both panels cover the same
    /// canvas area and only one is meant to show at a time.
    /// </summary>
    private static GameObject Panel(Scene scene, Transform canvas, string name) =>
        UiKit.Rect(scene, name, canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero).Fill().GameObject;

    /// <summary>
    /// Returns the number's label, not the pill, because the text is the part Shop needs. It reads
    /// 0 until a balance is written to it.
    /// </summary>
    private static Label CoinPill(Scene scene, Transform canvas)
    {
        var pill = UiKit.Image(scene, "Coins Pill", canvas, Vector2.Zero, new Vector2(24, 20), new Vector2(230, 60), UiKit.Panel);
        pill.Roundness = 1f;
        Coin(scene, pill.Transform, new Vector2(0, 0.5f), new Vector2(14, 0), 38);
        return UiKit.Label(scene, "Coin Count Text", pill.Transform, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(160, 60), "0", 34,
            TextAlign.Right);
    }

    /// <summary>
    /// The doors sit in a rect of their own, which Shop holds as selectItemTypePanel. Each door
    /// passes OpenShop a type string, and the one for carts is "Floaters", not the caption. The
    /// shop tabs pass the same three strings, so a renamed type has to change in both places.
    /// </summary>
    private static void BuildMain(Scene scene, Transform main, Shop shop, ChooseMap chooseMap)
    {
        var title = UiKit.Label(scene, "Title", main, new Vector2(0.5f, 0.13f), Vector2.Zero, new Vector2(800, 120), "RINGFALL", 96);
        title.Color = UiKit.Text;
        UiKit.Button(scene, "Play Button", main, new Vector2(0.5f, 0.87f), Vector2.Zero, new Vector2(320, 90), "PLAY", chooseMap.Play);

        var doors = UiKit.Rect(scene, "Shop Doors", main, new Vector2(0, 0.5f), new Vector2(48, 20), new Vector2(260, 330)).Transform;
        shop.selectItemTypePanel = doors.GameObject;
        shop.isNewSkinAvaliable = Door(scene, doors, SkinsButton, "SKINS", 0, () => shop.OpenShop("Skins"));
        shop.isNewWeaponAvaliable = Door(scene, doors, WeaponsButton, "WEAPONS", 1, () => shop.OpenShop("Weapons"));
        shop.isNewFloaterAvaliable = Door(scene, doors, CartsButton, "CARTS", 2, () => shop.OpenShop("Floaters"));
    }

    /// <summary>What the character wears and wields, on the right of the stage.</summary>
    private static void BuildLoadout(Scene scene, Transform main, GameContent content)
    {
        var card = UiKit.Image(scene, "Loadout Card", main, new Vector2(1, 0.5f), new Vector2(-48, 20), new Vector2(270, 250), UiKit.Panel);
        card.Roundness = 0.15f;
        card.BlocksPointer = false;
        var loadout = card.GameObject.AddComponent<LoadoutCard>();
        loadout.Content = content;
        loadout.SkinName = LoadoutRow(scene, card.Transform, "Skin", 0);
        loadout.WeaponName = LoadoutRow(scene, card.Transform, "Weapon", 1);
        loadout.CartName = LoadoutRow(scene, card.Transform, "Cart", 2);
    }

    /// <summary>
    /// Rows are 76 apart: captions start at 22, 98 and 174, with each name 24 below its caption.
    /// The last name ends at 174 + 24 + 40 = 238, inside the card's height of 250, so a fourth row
    /// needs a taller card. The returned label stays empty until LoadoutCard fills it.
    /// </summary>
    private static Label LoadoutRow(Scene scene, Transform card, string caption, int row)
    {
        var top = 22 + row * 76;
        var title = UiKit.Label(scene, caption + " Caption", card, new Vector2(0, 0), new Vector2(24, top), new Vector2(220, 26), caption.ToUpperInvariant(), 18,
            TextAlign.Left);
        title.Color = s_caption;
        return UiKit.Label(scene, caption + " Name", card, new Vector2(0, 0), new Vector2(24, top + 24), new Vector2(230, 40), "", 28, TextAlign.Left);
    }

    /// <summary>A door into the shop, with its badge (hidden until the badge update shows it).</summary>
    private static GameObject Door(Scene scene, Transform doors, string name, string text, int row, Action open)
    {
        // Rows are 112 apart for buttons 86 high, leaving a gap of 26. The third ends at 224 + 86
        // = 310, within the 330 given to the doors.
        var button = UiKit.Button(scene, name, doors, new Vector2(0, 0), new Vector2(0, row * 112), new Vector2(250, 86), text, open);
        button.TargetGraphic!.Color = Blue;
        button.NormalColor = Blue;
        var badge = UiKit.Image(scene, name + " Badge", button.Transform, new Vector2(1, 0), new Vector2(14, -12), new Vector2(74, 30), s_badge);
        badge.Roundness = 1f;
        // The badge overlaps the door's corner, so it lets the pointer through to the button
        // beneath.
        badge.BlocksPointer = false;
        badge.Outline = new Color(255, 255, 255, 200);
        UiKit.Label(scene, name + " Badge Label", badge.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(74, 30), "NEW", 18);
        badge.GameObject.SetActive(false);
        // The badge is returned instead of the button, since its active state is what marks a new
        // item.
        return badge.GameObject;
    }

    /// <summary>
    /// Splits the panel's controls between ShopHeader, which gets the tabs, item name, figures card
    /// and confirm coin, and Shop, which gets the page text, arrows and confirm button. The header
    /// also holds Shop and the content.
    /// </summary>
    private static void BuildShop(Scene scene, Transform panel, GameContent content, Shop shop)
    {
        var header = panel.GameObject.AddComponent<ShopHeader>();
        header.Shop = shop;
        header.Content = content;
        header.Tabs =
        [
            Tab(scene, panel, "Skins Tab", "SKINS", -200, () => shop.OpenShop("Skins")),
            Tab(scene, panel, "Weapons Tab", "WEAPONS", 0, () => shop.OpenShop("Weapons")),
            Tab(scene, panel, "Carts Tab", "CARTS", 200, () => shop.OpenShop("Floaters")),
        ];
        header.ItemName = UiKit.Label(scene, "Item Name", panel, new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(640, 64), "", 48);
        shop.currentPageText = UiKit.Label(scene, "Page Text", panel, new Vector2(0.5f, 0), new Vector2(0, 152), new Vector2(200, 36), "", 26);
        shop.currentPageText.Color = s_caption;

        shop.PrevPageButton = Arrow(scene, panel, PrevButton, "\u25C0", -340, shop.PrevPage);
        shop.NextPageButton = Arrow(scene, panel, NextButton, "\u25B6", 340, shop.NextPage);

        header.FiguresCard = BuildFigures(scene, panel, shop);

        var confirm = UiKit.Button(scene, ConfirmButton, panel, new Vector2(0.5f, 0.885f), Vector2.Zero, new Vector2(330, 86), "", shop.ConfirmOrBuy);
        shop.confirmButton = confirm;
        // Relies on the button's label being a child named after the button plus " Label". If that
        // naming changes, Find returns nothing and the build throws here.
        shop.confirmButtonText = confirm.Transform.Find(ConfirmButton + " Label")!.GameObject.GetComponent<Label>();
        shop.coinIcon = Coin(scene, confirm.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, 32);
        // The header gets the coin's rect and the label's font size as built, so it has the
        // starting values of both. The size must be read after the label has been found above.
        header.ConfirmCoin = shop.coinIcon.GetComponent<UIRect>();
        header.ConfirmFontSize = shop.confirmButtonText!.FontSize;
        shop.yellowBtnBackground = Yellow;
        shop.blueBtnBackground = InUse;

        var back = UiKit.Button(scene, BackButton, panel, new Vector2(0, 1), new Vector2(30, -30), new Vector2(210, 76), "BACK", shop.CloseShop);
        back.TargetGraphic!.Color = Blue;
        back.NormalColor = Blue;
    }

    /// <summary>
    /// Tabs are 188 wide and placed at -200, 0 and 200, which leaves 12 between neighbours.
    /// </summary>
    private static Button Tab(Scene scene, Transform panel, string name, string text, float x, Action open) =>
        UiKit.Button(scene, name, panel, new Vector2(0.5f, 0), new Vector2(x, 22), new Vector2(188, 56), text, open);

    /// <summary>
    /// The x offset is measured from the panel's centre, so equal and opposite values put the two
    /// arrows symmetrically about the preview.
    /// </summary>
    private static Button Arrow(Scene scene, Transform panel, string name, string text, float x, Action turn)
    {
        var button = UiKit.Button(scene, name, panel, new Vector2(0.5f, 0.5f), new Vector2(x, -10), new Vector2(96, 96), text, turn);
        button.TargetGraphic!.Roundness = 1f;
        return button;
    }

    /// <summary>The figures card: damage, length and spin for weapons, heal points and speed for carts.</summary>
    private static Image BuildFigures(Scene scene, Transform panel, Shop shop)
    {
        var card = UiKit.Image(scene, "Figures Card", panel, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(280, 190), UiKit.Panel);
        card.Roundness = 0.15f;
        card.BlocksPointer = false;

        // The weapon and cart blocks both fill the card, so their rows would overlap if both were
        // active. Shop gets each block as an object to switch. Despite the names
        // damageAndHealpointsText and lengthAndFloaterSpeedText, the cart figures have labels of
        // their own in the second block.
        var weapons = UiKit.Rect(scene, "Weapon Block", card.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero).Fill().GameObject;
        shop.damageAndHealpointsText = Figure(scene, weapons.Transform, "Damage", 0, 3);
        shop.lengthAndFloaterSpeedText = Figure(scene, weapons.Transform, "Length", 1, 3);
        shop.rotationSpeedText = Figure(scene, weapons.Transform, "Spin", 2, 3);
        shop.weaponBlock = weapons;

        var carts = UiKit.Rect(scene, "Cart Block", card.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero).Fill().GameObject;
        shop.cartHealthText = Figure(scene, carts.Transform, "Heal points", 0, 2);
        shop.cartSpeedText = Figure(scene, carts.Transform, "Speed", 1, 2);
        shop.cartBlock = carts;
        return card;
    }

    private static Label Figure(Scene scene, Transform block, string caption, int row, int rows)
    {
        // Centres each row in an equal share of the height: three rows fall at about 0.17, 0.5 and
        // 0.83, two at 0.25 and 0.75. The 0.5f also makes the division a floating-point one.
        // Caption and value share this anchor, one at the left edge and one at the right.
        var y = (row + 0.5f) / rows;
        var title = UiKit.Label(scene, caption + " Caption", block, new Vector2(0, y), new Vector2(24, 0), new Vector2(140, 40), caption.ToUpperInvariant(), 20,
            TextAlign.Left);
        title.Color = s_caption;
        var value = UiKit.Label(scene, caption + " Text", block, new Vector2(1, y), new Vector2(-24, 0), new Vector2(110, 44), "", 32, TextAlign.Right);
        value.Color = RoundScreen.Gold;
        return value;
    }

    private static GameObject Coin(Scene scene, Transform parent, Vector2 anchor, Vector2 offset, float size)
    {
        var coin = UiKit.Image(scene, "Coin Icon", parent, anchor, offset, new Vector2(size, size), RoundScreen.Gold);
        coin.Sprite = "coin";
        coin.Roundness = 1f;
        // The coin also sits on the confirm button, where it must not take the press meant for the
        // button.
        coin.BlocksPointer = false;
        return coin.GameObject;
    }
}
