namespace Ringfall.Engine.UI;

/// <summary>A filled rectangle (a panel, a bar, an icon), optionally with rounded corners or a named sprite.</summary>
public sealed class Image : Graphic
{
    /// <summary>Name of a sprite the renderer knows ("heart", "coin", ...); empty for a plain fill.</summary>
    public string Sprite { get; set; } = "";

    /// <summary>Corner roundness from 0 (square) to 1 (pill).</summary>
    public float Roundness { get; set; }

    /// <summary>Outline colour; transparent for none.</summary>
    public Rendering.Color Outline { get; set; } = Rendering.Color.Clear;
}
