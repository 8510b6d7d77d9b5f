using System.Numerics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.UI;

/// <summary>The root of a UI tree. Its descendants with a <see cref="UIRect"/> are laid out inside it.</summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceHeight = 720f;

    public CanvasMode Mode { get; set; } = CanvasMode.ScreenSpace;

    /// <summary>Higher draws on top and gets the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>World-space canvases: the size of the canvas in reference pixels, centred on the projected point.</summary>
    public Vector2 Size { get; set; } = new(160, 60);

    /// <summary>World-space canvases: where the canvas's centre sits relative to its object, in world units.</summary>
    public Vector3 WorldOffset { get; set; }
}
