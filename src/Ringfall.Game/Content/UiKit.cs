/*
 * Creates scene objects that already carry their UI components, and returns the main component so
 * the caller can adjust it further. The builders stack: a button is an image plus a child label,
 * and images and labels both start from a plain rectangle. No state is kept between calls; only
 * the shared colours are common to them.
 */
using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;

namespace Ringfall.Game.Content;

/// <summary>Small builders for the UI objects the scenes are made of.</summary>
public static class UiKit
{
    /// <summary>
    /// The fourth value is alpha: 220 of 255 lets about 14 per cent of the background through,
    /// against about 3 per cent for the card.
    /// </summary>
    public static readonly Color Panel = new(20, 24, 38, 220);

    /// <summary>A panel over other screens, opaque enough that their text does not show through its own.</summary>
    public static readonly Color Card = new(20, 24, 38, 248);
    public static readonly Color Accent = new(255, 183, 3);
    public static readonly Color Text = new(245, 245, 250);

    public static Canvas ScreenCanvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        go.AddComponent<UIRect>().Fill();
        return canvas;
    }

    public static UIRect Rect(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = scene.CreateObject(name, parent);
        return go.AddComponent<UIRect>().At(anchor, offset, size);
    }

    public static Image Image(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var rect = Rect(scene, name, parent, anchor, offset, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Label Label(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size,
        string text, float fontSize = 28, TextAlign align = TextAlign.Center)
    {
        var rect = Rect(scene, name, parent, anchor, offset, size);
        var label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Align = align;
        // A caller wanting another colour sets it on the returned label, as the button builder
        // does.
        label.Color = Text;
        return label;
    }

    public static Button Button(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size,
        string text, Action onClick)
    {
        var image = Image(scene, name, parent, anchor, offset, size, Accent);
        image.Roundness = 0.4f;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick += onClick;
        // Parented to the image, centred and equally large, so the text follows the button. The
        // font scales with height: a button 80 high gets size 36.
        var label = Label(scene, name + " Label", image.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, text, size.Y * 0.45f);
        // Replaces the light default with dark text, to stand out on the accent fill.
        label.Color = new Color(30, 30, 40);
        label.Shadow = false;
        return button;
    }
}
