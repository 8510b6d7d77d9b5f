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

    /// <summary>The bold face at any size (large text is bold anyway): small labels over the scene read better thick.</summary>
    public bool Bold { get; set; }

    /// <summary>
    /// A rim drawn all round the glyphs, transparent for none: text over the arena floor needs it, since a floor
    /// may be as light as the text or as dark as its shadow.
    /// </summary>
    public Rendering.Color Outline { get; set; } = Rendering.Color.Clear;
}
