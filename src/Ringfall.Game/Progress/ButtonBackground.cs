using Ringfall.Engine.Rendering;
using Ringfall.Engine.UI;

namespace Ringfall.Game.Progress;

/// <summary>
/// A button's background picture: the sprite and tint of its image, and how it looks while the button cannot be
/// pressed (the in-use blue stays blue; an unaffordable price dims).
/// </summary>
public sealed record ButtonBackground(string Sprite, Color Color, Color DisabledColor)
{
    public void ApplyTo(Button button)
    {
        button.NormalColor = Color;
        button.DisabledColor = DisabledColor;
        if (button.TargetGraphic is { } image)
        {
            image.Sprite = Sprite;
            image.Color = Color;
        }
    }
}
