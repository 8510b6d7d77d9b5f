using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;

namespace Ringfall.Game.Combatants;

/// <summary>One heart of the row: its picture in the lit or the dimmed colour.</summary>
public sealed class HeartUI : Behaviour
{
    public Color enabledColor = new(239, 83, 80);
    public Color disabledColor = new(255, 255, 255, 60);
    public Image? image;

    protected override void Start() => image = GetComponent<Image>();

    public void Enable() => Paint(enabledColor);

    public void Disable() => Paint(disabledColor);

    // A row is lit in the frame its hearts are built, before their start step: look the picture up then.
    private void Paint(Color color)
    {
        image ??= GetComponent<Image>();
        if (image is not null)
        {
            image.Color = color;
        }
    }
}
