/*
 * Builds the menu, the shop, the round's HUD and the result card at seven window sizes and
 * measures where their parts land on the screen. Each test sets the size first, loads the scene,
 * steps some frames and then hands object names to AssertApart or lets AssertButtonsInside scan
 * the scene. RectOf is the one place where a name becomes a rectangle, and it fails on a missing
 * or hidden object. The last theory needs no scene and checks the canvas scale directly.
 */
using Ringfall.Engine.UI;
using Ringfall.Game.Content;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

/// <summary>
/// The menu and the round's HUD on windows of any shape: what stands side by side never runs into its neighbour,
/// and nothing that can be pressed lies outside the window.
/// </summary>
public class ScreenFitTests : GameTest
{
    /// <summary>
    /// The shapes run from very wide to upright, because the scale is decided by the height for
    /// some of them and by the width for others.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 1280, 720 },
        { 1920, 1080 },
        { 2560, 1080 },
        { 800, 600 },
        { 600, 1000 },
        { 720, 1280 },
        { 480, 270 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menu_fits_the_window(int width, int height)
    {
        // Set before the load, so the scene is built and its first frames run at this size.
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Host.Load(SceneList.Menu);
        Host.Step(2);

        AssertApart(width, height, "Coins Pill", "Render Scale", "Shop Doors", "Loadout Card", "Play Button");
        // A second group, so the Play button is compared with both sets of neighbours while the
        // sets are not compared with each other.
        AssertApart(width, height, "Settings Button", "Quit Button", "Play Button");
        AssertButtonsInside(width, height);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_shop_fits_the_window(int width, int height)
    {
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Host.Load(SceneList.Menu);
        Host.Step();
        // Opens the shop by pressing the menu's own button, after the menu has had a frame.
        Scene.FindObject(MenuScreen.WeaponsButton)!.GetComponent<Button>()!.Click();
        Host.Step(2);

        AssertApart(width, height, "Skins Tab", "Weapons Tab", "Carts Tab");
        AssertApart(width, height, MenuScreen.PrevButton, MenuScreen.NextButton, MenuScreen.ConfirmButton, MenuScreen.BackButton, "Figures Card");
        AssertButtonsInside(width, height);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_round_hud_fits_the_window(int width, int height)
    {
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        LoadArena();
        Host.Step(2);

        AssertApart(width, height, "Alive Pill", "Hearts Backing", "Coins Pill", RoundScreen.PauseButton, "Joystick Base");
        AssertButtonsInside(width, height);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_result_card_keeps_its_badges_inside_its_margin(int width, int height)
    {
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        var round = LoadArena(enemies: 1);
        Killer.KillPlayer();
        // The card's layers appear one after another in time, so the test waits seven intervals;
        // the check on Layer6 proves the wait was long enough.
        StepUntil(Runtime.Clock.Time + 7 * Round.LayerInterval);
        Assert.True(Shown(round.Layer6));
        var shop = Scene.FindFirst<Shop>()!;
        // Switched on by hand, so the three badges are measured together whatever the balance
        // could buy.
        foreach (var badge in new[] { shop.isNewWeaponAvaliable!, shop.isNewFloaterAvaliable!, shop.isNewSkinAvaliable! })
        {
            badge.SetActive(true);
        }
        Host.Step();

        string[] badges = ["New Weapon Badge", "New Floater Badge", "New Skin Badge"];
        AssertApart(width, height, [.. badges, "Restart Button", "Menu Button"]);
        var card = RectOf("Result Card");
        var menu = RectOf("Menu Button");
        // The buttons' own margin from the card's edge is the one the badges keep.
        var margin = card.X + card.Width - (menu.X + menu.Width);
        Assert.True(margin > 0f, $"at {width}x{height} MENU {menu} reaches the edge of the card {card}");
        foreach (var name in badges)
        {
            // With a card from 100 to 500 and a menu button ending at 480, the margin is 20 and a
            // badge may span 119.5 to 480.5.
            var r = RectOf(name);
            Assert.True(r.X + r.Width <= menu.X + menu.Width + 0.5f && r.X >= card.X + margin - 0.5f,
                $"at {width}x{height} '{name}' {r} is not inside the card's margin ({card}, {margin:0.#} px)");
        }
    }

    /// <summary>
    /// The rows agree with the smaller of height / 720 and width / 1100: 1920x1080 gives min(1.5,
    /// 1.745) = 1.5, and 800x600 gives min(0.833, 0.727) = 0.727.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1080, 1.5f)]
    [InlineData(1100, 720, 1f)] // just wide enough for the narrowest layout
    [InlineData(800, 600, 800 / 1100f)] // too narrow: the width decides
    [InlineData(600, 1000, 600 / 1100f)]
    public void The_screen_scale_follows_the_height_unless_the_window_is_too_narrow(int width, int height, float scale)
    {
        Assert.Equal(scale, Canvas.ScaleFor(width, height), 4);
    }

    /// <summary>
    /// Compares each pair of names once, so five names make ten comparisons.
    /// </summary>
    private void AssertApart(int width, int height, params string[] names)
    {
        var rects = names.Select(n => (Name: n, Rect: RectOf(n))).ToList();
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Rect, rects[j].Rect);
                // Rectangles overlap only when they do so on both axes. The comparisons are
                // strict, so one that ends at 100 and one that starts at 100 merely touch and
                // pass.
                var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"at {width}x{height} '{rects[i].Name}' {a} runs into '{rects[j].Name}' {b}");
            }
        }
    }

    /// <summary>
    /// Hidden or disabled buttons are skipped, and half a pixel of slack absorbs rounding.
    /// </summary>
    private void AssertButtonsInside(int width, int height)
    {
        foreach (var button in Scene.FindAll<Button>().Where(b => b.IsActiveAndEnabled))
        {
            var r = button.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                $"at {width}x{height} '{button.GameObject.Name}' {r} lies outside the window");
        }
    }

    /// <summary>
    /// Throws for an unknown name, so renaming an object breaks the test instead of quietly
    /// dropping it from the check.
    /// </summary>
    private Rect RectOf(string name)
    {
        var go = Scene.FindObject(name) ?? throw new InvalidOperationException($"No '{name}' in the scene.");
        Assert.True(go.ActiveInHierarchy, $"'{name}' is not shown");
        return go.GetComponent<UIRect>()!.ScreenRect;
    }
}
