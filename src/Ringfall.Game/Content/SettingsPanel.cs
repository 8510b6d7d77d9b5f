/*
 * Builds the settings canvas once and returns its root hidden, for the caller to activate. Clicks
 * go to RenderScaleSetting and UserSettings, which hold the state; the panel keeps none. Captions
 * for fullscreen, sound and volume flow back through UserSettings.Changed, which runs Refresh. The
 * Back button and the BackAction share one Close.
 */
using System.Globalization;
using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Match;

namespace Ringfall.Game.Content;

/// <summary>The settings panel over everything: render scale, fullscreen, sound and volume, and Back.</summary>
public static class SettingsPanel
{
    public const int SortOrder = 30;

    /// <summary>Builds the panel hidden; <paramref name="onClose"/> runs after Back (the button, Esc or B) hides it.</summary>
    public static GameObject Build(Scene scene, RenderScaleSetting renderScale, UserSettings user, Action? onClose = null)
    {
        var canvas = UiKit.ScreenCanvas(scene, "Settings Canvas", SortOrder);
        var shade = UiKit.Image(scene, "Settings Shade", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000),
            new Engine.Rendering.Color(0, 0, 0, 150));
        var panel = UiKit.Image(scene, "Settings Panel", shade.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 470), UiKit.Card);
        panel.Roundness = 0.1f;
        var p = panel.Transform;
        UiKit.Label(scene, "Settings Title", p, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(500, 60), "SETTINGS", 44);

        Title(scene, p, "Render", 120, "RENDER");
        var scaleButtons = new Button[RenderScaleSetting.Choices.Length];
        for (var i = 0; i < scaleButtons.Length; i++)
        {
            // Declared inside the loop, so each button's handler keeps its own percentage.
            var percents = RenderScaleSetting.Choices[i];
            var text = percents.ToString(CultureInfo.InvariantCulture) + "%";
            scaleButtons[i] = UiKit.Button(scene, $"Settings Scale {text}", p, new Vector2(0, 0), new Vector2(250 + i * 110, 95),
                new Vector2(100, 50), text, () => renderScale.Choose(percents));
        }
        // Appends to the buttons already there, so a scene's corner control keeps working beside
        // these. RenderScaleControl.Build replaces the array instead, so it has to run before this
        // method.
        renderScale.Buttons = [.. renderScale.Buttons, .. scaleButtons];

        Title(scene, p, "Fullscreen", 190, "FULLSCREEN");
        // The caption is empty here because Refresh fills it in; the same goes for sound and the
        // volume value.
        var fullscreen = UiKit.Button(scene, "Settings Fullscreen", p, Vector2.Zero, new Vector2(250, 165), new Vector2(210, 50), "", user.ToggleFullscreen);
        Title(scene, p, "Sound", 260, "SOUND");
        var sound = UiKit.Button(scene, "Settings Sound", p, Vector2.Zero, new Vector2(250, 235), new Vector2(210, 50), "", user.ToggleSound);
        Title(scene, p, "Volume", 330, "VOLUME");
        UiKit.Button(scene, "Settings Volume Down", p, Vector2.Zero, new Vector2(250, 305), new Vector2(60, 50), "-",
            () => user.ChangeVolume(-UserSettings.VolumeStep));
        var volume = UiKit.Label(scene, "Settings Volume Value", p, Vector2.Zero, new Vector2(320, 305), new Vector2(90, 50), "", 28);
        UiKit.Button(scene, "Settings Volume Up", p, Vector2.Zero, new Vector2(420, 305), new Vector2(60, 50), "+",
            () => user.ChangeVolume(UserSettings.VolumeStep));

        var root = canvas.GameObject;
        // Hides before calling onClose, so the callback finds the panel already closed and may
        // show another screen.
        void Close()
        {
            root.SetActive(false);
            onClose?.Invoke();
        }
        UiKit.Button(scene, "Settings Back", p, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(220, 60), "BACK", Close);
        root.AddComponent<BackAction>().OnBack += Close;

        void Refresh()
        {
            SetText(fullscreen, user.Fullscreen ? "ON" : "OFF");
            SetText(sound, user.SoundOn ? "ON" : "OFF");
            volume.Text = user.Volume.ToString(CultureInfo.InvariantCulture);
        }
        // The handlers above do not touch the captions: Changed does, so a change made elsewhere
        // shows here as well.
        user.Changed += Refresh;
        // Fills the captions for the first time, since no change has been announced yet.
        Refresh();
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Takes the row's centre: y 120 with a height of 50 puts the top at 95, the offset used for
    /// that row's buttons. Move both together.
    /// </summary>
    private static void Title(Scene scene, Transform panel, string name, float y, string text) =>
        UiKit.Label(scene, $"Settings {name} Title", panel, Vector2.Zero, new Vector2(40, y - 25), new Vector2(200, 50), text, 26, TextAlign.Left);

    private static void SetText(Button button, string text)
    {
        // Relies on the caption being the button's first child. If another object without a Label
        // comes first, the text silently stays as it was.
        var label = button.GameObject.Transform.GetChild(0).GameObject.GetComponent<Label>();
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
