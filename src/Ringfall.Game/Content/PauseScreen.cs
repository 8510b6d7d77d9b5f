/*
 * Builds the pause overlay and connects it to a PauseMenu on the host object. The host carries the
 * menu component while the canvas carries everything visible, so hiding the canvas leaves the
 * component running. Buttons and the back action call PauseMenu's methods directly, and the
 * settings panel is built separately and handed over.
 */
using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Match;

namespace Ringfall.Game.Content;

/// <summary>The arena's pause panel (Resume, Settings, Menu, Quit) and the settings panel it opens.</summary>
public static class PauseScreen
{
    public const int SortOrder = 20;

    public static PauseMenu Build(Scene scene, GameObject host, RenderScaleSetting renderScale)
    {
        var pause = host.AddComponent<PauseMenu>();
        // Reuses settings already on the host, so a second component is not added beside them.
        var user = host.GetComponent<UserSettings>() ?? host.AddComponent<UserSettings>();
        var canvas = UiKit.ScreenCanvas(scene, "Pause Canvas", SortOrder);
        var shade = UiKit.Image(scene, "Pause Shade", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000),
            new Engine.Rendering.Color(0, 0, 0, 140));
        var panel = UiKit.Image(scene, "Pause Panel", shade.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 470), UiKit.Card);
        panel.Roundness = 0.1f;
        UiKit.Label(scene, "Pause Title", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(380, 60), "PAUSED", 44);
        (string Name, Action Click)[] buttons =
        [
            ("RESUME", pause.Resume), ("SETTINGS", pause.OpenSettings), ("MENU", pause.ToMenu), ("QUIT", pause.Quit),
        ];
        // Buttons start at 100 and step by 88, so the fourth ends at 364 + 70 = 434, inside the
        // panel's 470.
        for (var i = 0; i < buttons.Length; i++)
        {
            UiKit.Button(scene, $"Pause {buttons[i].Name}", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 100 + i * 88),
                new Vector2(280, 70), buttons[i].Name, buttons[i].Click);
        }
        // Sits on the canvas, so it is inactive whenever the pause screen is hidden.
        canvas.GameObject.AddComponent<BackAction>().OnBack += pause.Resume;
        pause.panel = canvas.GameObject;
        pause.settingsPanel = SettingsPanel.Build(scene, renderScale, user);
        canvas.GameObject.SetActive(false);
        return pause;
    }
}
