using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Match;

namespace Ringfall.Game.Content;

/// <summary>The menu's Settings and Quit buttons in the bottom left corner, and the settings panel they open.</summary>
public static class MenuExtras
{
    public static void Build(Scene scene, GameObject host, RenderScaleSetting renderScale)
    {
        var user = host.GetComponent<UserSettings>() ?? host.AddComponent<UserSettings>();
        var settings = SettingsPanel.Build(scene, renderScale, user);
        var canvas = UiKit.ScreenCanvas(scene, "Menu Extras Canvas");
        UiKit.Button(scene, "Settings Button", canvas.Transform, new Vector2(0, 1), new Vector2(24, -24), new Vector2(200, 60), "SETTINGS",
            () => settings.SetActive(true));
        UiKit.Button(scene, "Quit Button", canvas.Transform, new Vector2(0, 1), new Vector2(236, -24), new Vector2(140, 60), "QUIT",
            () => scene.Runtime.RequestQuit("Quit chosen in the menu"));
    }
}
