using System.Globalization;
using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Match;

namespace Ringfall.Game.Content;

/// <summary>The graphics settings of a scene and, where the player can reach it, the 50 / 75 / 100 per cent control.</summary>
public static class RenderScaleControl
{
    /// <summary>Adds the graphics settings and the remembered render scale to <paramref name="host"/>.</summary>
    public static RenderScaleSetting AddSetting(GameObject host)
    {
        var setting = host.AddComponent<RenderScaleSetting>();
        setting.Graphics = host.AddComponent<GraphicsSettings>();
        return setting;
    }

    /// <summary>A titled row of three buttons in the top right corner of <paramref name="canvas"/>.</summary>
    public static void Build(Scene scene, Transform canvas, RenderScaleSetting setting)
    {
        var row = UiKit.Image(scene, "Render Scale", canvas, new Vector2(1, 0), new Vector2(-24, 20), new Vector2(330, 64), UiKit.Panel);
        row.Roundness = 1f;
        UiKit.Label(scene, "Render Scale Title", row.Transform, new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(100, 40), "RENDER", 20,
            TextAlign.Left);
        var buttons = new Button[RenderScaleSetting.Choices.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var percents = RenderScaleSetting.Choices[i];
            var text = percents.ToString(CultureInfo.InvariantCulture) + "%";
            buttons[i] = UiKit.Button(scene, $"Render Scale {text}", row.Transform, new Vector2(1, 0.5f), new Vector2(-12 - (2 - i) * 68, 0),
                new Vector2(62, 44), text, () => setting.Choose(percents));
        }
        setting.Buttons = buttons;
    }
}
