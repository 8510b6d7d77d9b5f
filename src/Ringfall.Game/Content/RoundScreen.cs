/*
 * Builds the two canvases of a round and stores their labels and panels in the Round and Shop
 * fields, which is how those reach the screen later. BuildHud makes the visible HUD and returns
 * the stick for the caller to wire to the player. BuildResult makes the result card with its
 * panel, titles, layers and badges switched off, each by its own flag, so showing one does not
 * show the others. The small helpers share one convention: the anchor is also the point of the
 * element that is placed, and y grows downwards.
 */
using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Content;

/// <summary>The in-round HUD (alive count, coin balance, stick, pause button) and the result screen with its six layers.</summary>
public static class RoundScreen
{
    public const string PauseButton = "Pause Button";
    public static readonly Vector2 PauseButtonSize = new(76, 76);

    /// <summary>
    /// Badge widths: the long one is for NEW WEAPON, the short one for NEW CART and NEW SKIN.
    /// BuildResult adds them up to place the row, so changing one moves the badges to its left.
    /// </summary>
    private const float LongBadge = 100;
    private const float ShortBadge = 84;
    private const float BadgeGap = 6;

    public static readonly Color Gold = new(255, 202, 40);
    public static readonly Color Win = new(255, 213, 79);
    public static readonly Color Lose = new(239, 83, 80);
    public static readonly Color Card = new(28, 32, 52, 245);

    /// <summary>Builds the HUD into <paramref name="round"/>'s labels and returns the stick.</summary>
    public static Joystick BuildHud(Scene scene, Round round, PauseMenu pause)
    {
        var canvas = UiKit.ScreenCanvas(scene, "Game Canvas");
        // Fill gives the panel its extent, hence the zero anchor, offset and size. The HUD hangs
        // under this one object, so switching it off hides the whole HUD.
        var panel = UiKit.Rect(scene, "Game Panel", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero).Fill().GameObject;
        round.gamePanel = panel;

        var alive = Pill(scene, "Alive Pill", panel.Transform, Vector2.Zero, new Vector2(24, 20), new Vector2(230, 60));
        round.alivePlayerText = UiKit.Label(scene, "Alive Text", alive.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(230, 60), "Alive: ", 34);

        var coins = Pill(scene, "Coins Pill", panel.Transform, new Vector2(1, 0), new Vector2(-24, 20), new Vector2(230, 60));
        // The icon covers 14 to 52 of the pill's 230 width, and the text box below starts at 230 -
        // 18 - 160 = 52, so a wider icon or text box would make them overlap.
        CoinIcon(scene, coins.Transform, new Vector2(0, 0.5f), new Vector2(14, 0), 38);
        round.coinCountText = UiKit.Label(scene, "Coin Count Text", coins.Transform, new Vector2(1, 0.5f), new Vector2(-18, 0),
            new Vector2(160, 60), "", 34, TextAlign.Right);

        var stick = HudStick.Build(scene, panel.Transform);
        PauseButtonOn(scene, panel.Transform, pause);
        return stick;
    }

    public static void BuildResult(Scene scene, Round round, Shop shop)
    {
        // The sort order puts the result above the HUD's canvas, which is created without one, and
        // below the settings panel's 30.
        var canvas = UiKit.ScreenCanvas(scene, "Result Canvas", sortOrder: 10);
        var over = UiKit.Image(scene, "Game Over Panel", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(8, 10, 22, 185));
        over.Rect!.Fill();
        round.gameOverPanel = over.GameObject;

        var card = UiKit.Image(scene, "Result Card", over.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 600), Card);
        card.Roundness = 0.08f;
        card.Outline = new Color(255, 255, 255, 40);

        // Both titles take the same place on the card, so no more than one should be active at a
        // time.
        round.wonPanel = Title(scene, card.Transform, "Won Panel", "VICTORY!", Win);
        round.loosePanel = Title(scene, card.Transform, "Loose Panel", "DEFEATED", Lose);

        (round.Layer1, round.destroyedEnemiesCountText, round.destroyedEnemiesText) = Row(scene, card.Transform, "Layer1", 130, "Enemies destroyed", withCount: true);
        (round.Layer2, round.pickedCoinsCountText, round.pickedCoinsText) = Row(scene, card.Transform, "Layer2", 200, "Coins picked", withCount: true);
        (round.Layer3, _, round.winText) = Row(scene, card.Transform, "Layer3", 270, "Survival bonus", withCount: false);

        // The vertical plan of the card: rows of height 60 start at 130, 200 and 270, the total
        // covers 360 to 440 and the buttons 470 to 570, which leaves 30 of the card's 600 below
        // them.
        var total = round.Layer4 = Layer(scene, card.Transform, "Layer4", 360, 80);
        var line = UiKit.Image(scene, "Divider", total.Transform, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(560, 3), new Color(255, 255, 255, 50));
        line.BlocksPointer = false;
        UiKit.Label(scene, "Total Title", total.Transform, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(240, 60), "TOTAL", 40, TextAlign.Left);
        // Ends 90 from the right like the values in the rows above, so the amounts line up in one
        // column.
        round.totalCoinsText = UiKit.Label(scene, "Total Coins Text", total.Transform, new Vector2(1, 0.5f), new Vector2(-90, 0),
            new Vector2(260, 60), "", 52, TextAlign.Right);
        round.totalCoinsText.Color = Gold;
        CoinIcon(scene, total.Transform, new Vector2(1, 0.5f), new Vector2(-36, 0), 44);

        // Layers 5 and 6 cover the same band, one holding the left button and the other the right,
        // so the two buttons can be revealed one after the other. At ±145 with a width of 260 they
        // stand 30 apart.
        round.Layer5 = Layer(scene, card.Transform, "Layer5", 470, 100);
        UiKit.Button(scene, "Restart Button", round.Layer5.Transform, new Vector2(0.5f, 0.5f), new Vector2(-145, 0), new Vector2(260, 84),
            "PLAY AGAIN", round.Restart);

        round.Layer6 = Layer(scene, card.Transform, "Layer6", 470, 100);
        var menu = UiKit.Button(scene, "Menu Button", round.Layer6.Transform, new Vector2(0.5f, 0.5f), new Vector2(145, 0), new Vector2(260, 84),
            "MENU", round.Menu);
        // The colour goes on both the graphic and the button's NormalColor so that the two agree.
        menu.TargetGraphic!.Color = new Color(100, 181, 246);
        menu.NormalColor = new Color(100, 181, 246);
        // Over MENU, ending where it ends, so the row keeps the card's margin as the buttons do and clears PLAY AGAIN.
        shop.isNewWeaponAvaliable = Badge(scene, menu.Transform, "New Weapon Badge", "NEW WEAPON", 2 * BadgeGap + 2 * ShortBadge, LongBadge);
        // Counted from MENU's right edge, NEW SKIN covers 0 to 84, NEW CART 90 to 174 and NEW
        // WEAPON 180 to 280. MENU ends 275 right of the card's centre, so the row begins at -5, 10
        // clear of PLAY AGAIN, which ends at -15.
        shop.isNewFloaterAvaliable = Badge(scene, menu.Transform, "New Floater Badge", "NEW CART", BadgeGap + ShortBadge, ShortBadge);
        shop.isNewSkinAvaliable = Badge(scene, menu.Transform, "New Skin Badge", "NEW SKIN", 0, ShortBadge);

        // Hides the card as a whole. Activating this panel alone shows an empty card; titles and
        // layers still have to be switched on, and a badge also needs Layer6, its ancestor, to be
        // active.
        over.GameObject.SetActive(false);
    }

    /// <summary>
    /// The pause for a player with only a mouse, in the one corner the HUD leaves free. It comes after the stick's area
    /// in the hierarchy, so a press on it reaches the button and never starts a drag. It lives on the game panel, so
    /// the result screen hides it with the rest of the HUD.
    /// </summary>
    private static void PauseButtonOn(Scene scene, Transform panel, PauseMenu pause)
    {
        var image = Pill(scene, PauseButton, panel, Vector2.One, new Vector2(-24, -20), PauseButtonSize);
        image.Outline = new Color(255, 255, 255, 110);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // The same colour Pill gave the image, so the button's resting state matches it.
        button.NormalColor = UiKit.Panel;
        // Esc and Start pause already, and the arrows and the D-pad steer here: they must not bring the focus onto it.
        button.Focusable = false;
        button.OnClick += pause.Pause;
        foreach (var x in (ReadOnlySpan<float>)[-10f, 10f])
        {
            var bar = UiKit.Image(scene, PauseButton + " Bar", image.Transform, new Vector2(0.5f, 0.5f), new Vector2(x, 0),
                new Vector2(11, 32), UiKit.Text);
            bar.Roundness = 0.6f;
            // The bars lie over the button, so they let the pointer through; otherwise a press on
            // a bar would not land on the button's own image.
            bar.BlocksPointer = false;
        }
    }

    private static Image Pill(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var image = UiKit.Image(scene, name, parent, anchor, offset, size, UiKit.Panel);
        image.Roundness = 1f;
        return image;
    }

    private static void CoinIcon(Scene scene, Transform parent, Vector2 anchor, Vector2 offset, float size)
    {
        var coin = UiKit.Image(scene, "Coin Icon", parent, anchor, offset, new Vector2(size, size), Gold);
        coin.Sprite = "coin";
        coin.Roundness = 1f;
        coin.BlocksPointer = false;
    }

    /// <summary>
    /// The label is itself the "panel" that Round switches. It covers 24 to 114 from the card's
    /// top, clear of the first row at 130.
    /// </summary>
    private static GameObject Title(Scene scene, Transform card, string name, string text, Color color)
    {
        var label = UiKit.Label(scene, name, card, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(600, 90), text, 72);
        label.Color = color;
        label.GameObject.SetActive(false);
        return label.GameObject;
    }

    /// <summary>
    /// A bare rectangle as wide as the card, so offsets inside it count from the card's edges. It
    /// starts hidden.
    /// </summary>
    private static GameObject Layer(Scene scene, Transform card, string name, float top, float height)
    {
        var layer = UiKit.Rect(scene, name, card, new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(640, height)).GameObject;
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// Count is null when withCount is false, so a caller that stores it must pass true; the
    /// survival bonus row discards it.
    /// </summary>
    private static (GameObject Layer, Label? Count, Label Value) Row(Scene scene, Transform card, string name, float top, string title, bool withCount)
    {
        var layer = Layer(scene, card, name, top, 60);
        UiKit.Label(scene, name + " Title", layer.Transform, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(300, 50), title, 30, TextAlign.Left);
        Label? count = null;
        if (withCount)
        {
            UiKit.Label(scene, name + " Times", layer.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(30, 50), "x", 26);
            // The "x" is 30 wide and centred, ending at 15. This box is 60 wide and centred at 45,
            // so it starts at 15 too and the number follows the sign directly.
            count = UiKit.Label(scene, name + " Count", layer.Transform, new Vector2(0.5f, 0.5f), new Vector2(45, 0), new Vector2(60, 50), "", 30, TextAlign.Left);
        }
        var value = UiKit.Label(scene, name + " Value", layer.Transform, new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(200, 50), "", 34, TextAlign.Right);
        value.Color = Gold;
        CoinIcon(scene, layer.Transform, new Vector2(1, 0.5f), new Vector2(-40, 0), 32);
        return (layer, count, value);
    }

    private static GameObject Badge(Scene scene, Transform parent, string name, string text, float fromRight, float width)
    {
        var size = new Vector2(width, 28);
        // With a height of 28 and an offset of -34 the badge ends 6 above its parent's top edge.
        // It ignores the pointer, so it takes no presses from what lies below.
        var badge = UiKit.Image(scene, name, parent, new Vector2(1, 0), new Vector2(-fromRight, -34), size, Lose);
        badge.Roundness = 1f;
        badge.BlocksPointer = false;
        UiKit.Label(scene, name + " Label", badge.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, text, 14);
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }
}
