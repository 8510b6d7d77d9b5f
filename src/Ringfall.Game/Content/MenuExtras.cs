using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Content;

/// <summary>
/// The menu's Settings and Quit buttons in the bottom left corner, the settings panel they open, and Esc or B closing
/// the shop as its Back button does.
/// </summary>
public static class MenuExtras
{
    public static void Build(Scene scene, GameObject host, RenderScaleSetting renderScale, Shop shop)
    {
        if (shop.shopPanel is { } shopPanel)
        {
            shopPanel.AddComponent<BackAction>().OnBack += shop.CloseShop;
        }
        var user = host.GetComponent<UserSettings>() ?? host.AddComponent<UserSettings>();
        var settings = SettingsPanel.Build(scene, renderScale, user);
        // On the main panel, so they go away with it while the shop is open (its Back button sits in this corner).
        var parent = shop.mainPanel?.Transform ?? UiKit.ScreenCanvas(scene, "Menu Extras Canvas").Transform;
        UiKit.Button(scene, "Settings Button", parent, new Vector2(0, 1), new Vector2(24, -24), new Vector2(200, 60), "SETTINGS",
            () => settings.SetActive(true));
        UiKit.Button(scene, "Quit Button", parent, new Vector2(0, 1), new Vector2(236, -24), new Vector2(140, 60), "QUIT",
            () => scene.Runtime.RequestQuit("Quit chosen in the menu"));
    }
}
