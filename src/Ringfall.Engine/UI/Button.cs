using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.UI;

/// <summary>Clickable area over its object's <see cref="UIRect"/>. A click is a press and a release on the button.</summary>
public sealed class Button : Behaviour
{
    public bool Interactable { get; set; } = true;

    /// <summary>False for a button only the pointer should reach (the keys that would focus it do something else there).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The image tinted with the button's state; usually the button's own background.</summary>
    public Image? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = new(255, 183, 3);
    public Color DisabledColor { get; set; } = new(120, 120, 130);

    public bool IsPressed { get; internal set; }

    public event Action? OnClick;

    /// <summary>Clicks the button as the pointer would (nothing happens while not interactable).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }
        OnClick?.Invoke();
    }
}
