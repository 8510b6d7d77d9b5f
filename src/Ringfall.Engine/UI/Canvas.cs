using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.UI;

/// <summary>The root of a UI tree. Its descendants with a <see cref="UIRect"/> are laid out inside it.</summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceHeight = 720f;

    /// <summary>
    /// The narrowest width, in reference pixels, the screens are laid out to fit (the game's most crowded row, the
    /// menu's bottom one, needs about 1070).
    /// </summary>
    public const float ReferenceWidth = 1100f;

    // The UI system's record of this canvas: its part of the draw list (with room for a combatant's plate with all its
    // damage numbers shown, so a burst of hits does not grow it mid-round), and whether it must be laid out again.
    internal readonly List<UIElement> Laid = new(32);
    internal bool LayoutChanged = true;
    internal int LaidPass;
    internal int ListedSort = -1;

    private CanvasMode _mode = CanvasMode.ScreenSpace;
    private int _sortOrder;
    private Vector2 _size = new(160, 60);

    public CanvasMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            // Where frames are not drawn the world-space ones are not listed at all.
            Relayout(reorder: true);
        }
    }

    /// <summary>Higher draws on top and gets the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            Relayout(reorder: true);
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

    /// <summary>World-space canvases: the point its object projects to, relative to its object, in world units.</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>
    /// World-space canvases: the point of the canvas, in fractions of its size from the top left, that sits on the
    /// projected point; (0.5, 1) stands the canvas on it, so it stays clear of what is beneath.
    /// </summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// World-space canvases: others make way for it when they would overlap, whatever is nearer the camera (the
    /// player's own plate stays over the player).
    /// </summary>
    public bool KeepsPlace { get; set; }

    /// <summary>
    /// Pixels per reference pixel of the screen-space canvases on a screen of this size: the height decides, unless
    /// the screen is too narrow for <see cref="ReferenceWidth"/>, when the width does, so nothing laid out side by
    /// side runs into its neighbour on a tall window.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float ScaleFor(int width, int height) =>
        MathF.Min(height / ReferenceHeight, width / ReferenceWidth);

    private void Relayout(bool reorder = false)
    {
        if (IsAlive && AttachedObject is { } go)
        {
            var ui = go.Scene.Runtime.UI;
            ui.ObjectChanged(go.Transform);
            if (reorder)
            {
                ui.CanvasesChanged();
            }
        }
    }
}
