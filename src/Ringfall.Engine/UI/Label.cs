namespace Ringfall.Engine.UI;

/// <summary>A text label drawn with the game font.</summary>
public sealed class Label : Graphic
{
    public Label() => BlocksPointer = false;

    public string Text { get; set; } = "";

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 24;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A dark drop shadow for legibility over the 3D scene.</summary>
    public bool Shadow { get; set; } = true;
}
