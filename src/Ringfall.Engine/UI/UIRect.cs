using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent's rectangle: anchors (fractions of the parent, top left (0, 0)),
/// a pivot, an offset of the pivot from its anchor point, and a size added to the anchors' span.
/// </summary>
public sealed class UIRect : Behaviour
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The rectangle in screen pixels from the last layout pass.</summary>
    public Rect ScreenRect { get; internal set; }

    // Where the last full layout met this element, so a change to it alone lays out just its part of the tree.
    internal Canvas? LaidCanvas;
    internal Rect LaidParent;
    internal float LaidScale;
    internal int? LaidScreenHeight;
    internal int LaidPass;

    /// <summary>At its last layout: no canvas on its object and nothing under it.</summary>
    internal bool LaidAlone;

    /// <summary>How many entries it and everything under it have in its canvas's list, from its last listing.</summary>
    internal int LaidCount;

    /// <summary>Its part of the tree waits to be laid out and listed again at the next layout.</summary>
    internal bool SubtreeQueued;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        if (IsAlive && AttachedObject is { } go)
        {
            go.Scene.Runtime.UI.RectChanged(this);
        }
    }

    /// <summary>Stretch to fill the parent, inset by <paramref name="inset"/> on every side.</summary>
    public UIRect Fill(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>A fixed size at an anchor point of the parent, the pivot on that same point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public UIRect At(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }

    /// <summary>This element's rectangle inside <paramref name="parent"/>, both in the same units.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Rect Resolve(Rect parent, float scale)
    {
        var minX = parent.X + AnchorMin.X * parent.Width;
        var minY = parent.Y + AnchorMin.Y * parent.Height;
        var maxX = parent.X + AnchorMax.X * parent.Width;
        var maxY = parent.Y + AnchorMax.Y * parent.Height;
        var w = maxX - minX + SizeDelta.X * scale;
        var h = maxY - minY + SizeDelta.Y * scale;
        var pivotX = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X * scale;
        var pivotY = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y * scale;
        return new Rect(pivotX - Pivot.X * w, pivotY - Pivot.Y * h, w, h);
    }
}
