using Ringfall.Engine.Rendering;

namespace Ringfall.Game.Progress;

/// <summary>One skin's shop record and its look: the colours of the head and the body.</summary>
public sealed class Skin
{
    public int Price = 500;

    public string DisplayName { get; init; } = "";
    public Color HeadColor { get; init; } = Color.White;
    public Color BodyColor { get; init; } = Color.White;
}
