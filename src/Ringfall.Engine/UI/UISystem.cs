using System.Numerics;
using Ringfall.Engine.Input;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.UI;

/// <summary>
/// Lays out every canvas of the scene and routes the pointer to buttons and sticks. The draw list it
/// builds is the order the window draws in (canvases by sort order, then hierarchy order). A frame in which
/// nothing that layout reads has changed lays nothing out; one in which only some elements' rectangles changed
/// (a stick's handle, a rising damage number) lays out just those elements and what is under them. Anything
/// else (objects shown, hidden, moved in the hierarchy, made or destroyed, components added or removed or
/// switched, canvases changed, another screen size or scene) lays out everything again.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<CanvasKey> _order = [];
    private readonly List<int> _paths = [];
    private readonly Comparison<CanvasKey> _byOrder;
    private readonly List<UIElement> _drawList = [];
    private readonly Diagnostics.Log _log;
    // Room for a burst of moving damage numbers, so a busy frame does not grow it.
    private readonly List<UIRect> _changedRects = new(256);
    private Button? _pressed;
    private Joystick? _dragging;
    private bool _structureChanged = true;
    private Scene? _laidScene;
    private int _laidWidth;
    private int _laidHeight;
    private int _pass;

    internal UISystem(Diagnostics.Log log)
    {
        _log = log;
        _byOrder = CompareKeys;
        Focus = new FocusNavigator(log);
    }

    /// <summary>Keyboard and gamepad focus over the shown buttons.</summary>
    public FocusNavigator Focus { get; }

    public IReadOnlyList<UIElement> DrawList => _drawList;

    internal void Reset()
    {
        _pressed = null;
        _dragging = null;
        _drawList.Clear();
        Focus.Reset();
        _changedRects.Clear();
        _structureChanged = true;
    }

    /// <summary>Something that decides what is laid out, or in which order, changed: the next layout does it all.</summary>
    internal void StructureChanged()
    {
        if (!_structureChanged)
        {
            _structureChanged = true;
            _changedRects.Clear();
        }
    }

    /// <summary>An element's own rectangle settings changed.</summary>
    internal void RectChanged(UIRect rect)
    {
        // Elements the last full layout did not reach wait for the next one, which a change that brings them in starts.
        if (!_structureChanged && rect.LaidPass == _pass && rect.LaidCanvas is not null)
        {
            _changedRects.Add(rect);
        }
    }

    /// <summary>Brings every rectangle up to date for the current screen size, doing only what changes call for.</summary>
    public void Layout(Scene scene, Screen screen)
    {
        if (_structureChanged || scene != _laidScene || screen.Width != _laidWidth || screen.Height != _laidHeight)
        {
            LayoutAll(scene, screen);
            return;
        }
        for (var i = 0; i < _changedRects.Count; i++)
        {
            var r = _changedRects[i];
            if (r.IsAlive && r.LaidPass == _pass && r.LaidCanvas is { } canvas)
            {
                LayoutTree(canvas, r.Transform, r.LaidParent, r.LaidScale, r.LaidScreenHeight, listing: false);
            }
        }
        _changedRects.Clear();
    }

    private void LayoutAll(Scene scene, Screen screen)
    {
        _structureChanged = false;
        _changedRects.Clear();
        _laidScene = scene;
        _laidWidth = screen.Width;
        _laidHeight = screen.Height;
        _pass++;
        SortCanvases(scene);
        _drawList.Clear();
        for (var i = 0; i < _order.Count; i++)
        {
            var canvas = _order[i].Canvas;
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }
            if (canvas.Mode == CanvasMode.ScreenSpace)
            {
                var scale = Canvas.ScaleFor(screen.Width, screen.Height);
                LayoutTree(canvas, canvas.Transform, new Rect(0, 0, screen.Width, screen.Height), scale, screen.Height, listing: true);
            }
            else
            {
                // Laid out around (0, 0); the renderer shifts it to the projected point.
                var size = canvas.Size;
                LayoutTree(canvas, canvas.Transform, new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y), 1f, null, listing: true);
            }
        }
    }

    /// <summary>
    /// Orders the canvases by sort order, then by where they stand in the hierarchy (depth first, siblings in
    /// order). Every canvas has its own hierarchy path, so the order is total and the same from frame to frame,
    /// whatever order the canvases were registered in.
    /// </summary>
    private void SortCanvases(Scene scene)
    {
        _canvases.Clear();
        scene.FindAll(_canvases);
        _order.Clear();
        _paths.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var start = _paths.Count;
            for (var t = _canvases[i].Transform; t is not null; t = t.Parent)
            {
                _paths.Add(t.GetSiblingIndex());
            }
            _paths.Reverse(start, _paths.Count - start);
            _order.Add(new CanvasKey(_canvases[i], start, _paths.Count - start));
        }
        _order.Sort(_byOrder);
    }

    private int CompareKeys(CanvasKey a, CanvasKey b)
    {
        var bySort = a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder);
        if (bySort != 0)
        {
            return bySort;
        }
        var n = Math.Min(a.PathLength, b.PathLength);
        for (var i = 0; i < n; i++)
        {
            var bySibling = _paths[a.PathStart + i].CompareTo(_paths[b.PathStart + i]);
            if (bySibling != 0)
            {
                return bySibling;
            }
        }
        // A canvas inside another one's object comes after it, as drawing depth first would have it.
        return a.PathLength.CompareTo(b.PathLength);
    }

    private readonly record struct CanvasKey(Canvas Canvas, int PathStart, int PathLength);

    /// <summary>Lays out one element and what is under it; <paramref name="listing"/> when the draw list is being made.</summary>
    private void LayoutTree(Canvas canvas, Transform t, Rect parentRect, float scale, int? screenHeight, bool listing)
    {
        var rect = parentRect;
        var ui = t.GameObject.GetComponent<UIRect>();
        if (ui is not null)
        {
            ui.LaidCanvas = canvas;
            ui.LaidParent = parentRect;
            ui.LaidScale = scale;
            ui.LaidScreenHeight = screenHeight;
            ui.LaidPass = _pass;
            rect = t.GameObject.GetComponent<Canvas>() == canvas ? parentRect : ui.Resolve(parentRect, scale);
            ui.ScreenRect = rect;
            if (screenHeight is int h)
            {
                // Screen-space objects sit at their pixel position (y up, z = 0), so facing code can aim at a handle.
                var c = rect.Center;
                t.Position = new Vector3(c.X, h - c.Y, 0);
            }
            if (listing)
            {
                _drawList.Add(new UIElement(canvas, ui, scale));
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && child.IsAlive)
            {
                LayoutTree(canvas, child.Transform, rect, scale, screenHeight, listing);
            }
        }
    }

    /// <summary>Presses, releases and drags of this frame, against the rectangles the player last saw, then the focus keys.</summary>
    public void ProcessPointer(InputState input, Screen screen)
    {
        ProcessPointerOnly(input, screen);
        Focus.Process(input, _drawList);
    }

    private void ProcessPointerOnly(InputState input, Screen screen)
    {
        var scale = Canvas.ScaleFor(screen.Width, screen.Height);
        if (input.PointerPressed)
        {
            PressAt(input.PointerPosition, scale);
        }
        if (_dragging is not null)
        {
            if (!_dragging.IsActiveAndEnabled || !_dragging.IsAlive)
            {
                _dragging.EndDrag();
                _dragging = null;
            }
            else if (input.PointerHeld && !input.PointerReleased)
            {
                var delta = input.PointerPosition - _dragging.DragOrigin;
                _dragging.SetValue(new Vector2(delta.X, -delta.Y) / (_dragging.Range * scale));
            }
            else
            {
                _dragging.EndDrag();
                _dragging = null;
            }
        }
        if (_dragging is null)
        {
            ApplyStickOverride(input.StickOverride ?? Vector2.Zero);
        }
        if (input.PointerReleased && _pressed is not null)
        {
            var button = _pressed;
            _pressed = null;
            button.IsPressed = false;
            var r = button.GetComponent<UIRect>();
            if (button.IsAlive && r is not null && r.ScreenRect.Contains(input.PointerPosition))
            {
                try
                {
                    button.Click();
                }
                catch (Exception ex)
                {
                    _log.Exception(ex, $"click handler of '{button.GameObject.Name}'");
                }
            }
        }
    }

    private void ApplyStickOverride(Vector2 value)
    {
        foreach (var e in _drawList)
        {
            var stick = e.Rect.GetComponent<Joystick>();
            if (stick is not null && stick.IsActiveAndEnabled)
            {
                stick.SetValue(value);
            }
        }
    }

    private void PressAt(Vector2 p, float scale)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var e = _drawList[i];
            if (e.Canvas.Mode != CanvasMode.ScreenSpace || !e.Rect.IsAlive || !e.Rect.GameObject.ActiveInHierarchy
                || !e.Rect.ScreenRect.Contains(p))
            {
                continue;
            }
            var go = e.Rect.GameObject;
            var button = go.GetComponent<Button>();
            if (button is not null && button.IsActiveAndEnabled)
            {
                if (button.Interactable)
                {
                    _pressed = button;
                    button.IsPressed = true;
                }
                return;
            }
            var stick = go.GetComponent<Joystick>();
            if (stick is not null && stick.IsActiveAndEnabled)
            {
                _dragging = stick;
                stick.BeginDrag(p, e.Rect.ScreenRect, scale);
                return;
            }
            var graphic = go.GetComponent<Graphic>();
            if (graphic is not null && graphic.IsActiveAndEnabled && graphic.BlocksPointer && graphic.Color.A > 0)
            {
                return;
            }
        }
    }
}
