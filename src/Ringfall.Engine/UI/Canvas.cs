using System.Numerics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.UI;

/// <summary>The root of a UI tree. Its descendants with a <see cref="UIRect"/> are laid out inside it.</summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceHeight = 720f;

    private CanvasMode _mode = CanvasMode.ScreenSpace;
    private int _sortOrder;
    private Vector2 _size = new(160, 60);

    public CanvasMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            Relayout();
        }
    }

    /// <summary>Higher draws on top and gets the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            Relayout();
        }
    }

    /// <summary>World-space canvases: the size of the canvas in reference pixels, centred on the projected point.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            Relayout();
        }
    }

    /// <summary>World-space canvases: where the canvas's centre sits relative to its object, in world units.</summary>
    public Vector3 WorldOffset { get; set; }

    private void Relayout()
    {
        if (IsAlive && AttachedObject is { } go)
        {
            go.Scene.Runtime.UI.StructureChanged();
        }
    }
}
