namespace Ringfall.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasMode
{
    /// <summary>Covers the window; laid out for a 1280×720 reference and scaled with the window height.</summary>
    ScreenSpace,
    /// <summary>Travels with its object: drawn at the screen point its object projects to.</summary>
    WorldSpace,
}
