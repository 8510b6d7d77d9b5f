using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Input;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.UI;

/// <summary>
/// Lays out every canvas of the scene and routes the pointer to buttons and sticks. The draw list it
/// builds is the order the window draws in (canvases by sort order, then hierarchy order). Each canvas keeps its
/// own part of the list, so a change lays out only the canvases it is under: an element's own rectangle settings
/// lay out just that element and what is under it; children shown, hidden, reordered or destroyed, and components
/// added, removed or switched, on an element the canvas's last layout reached, lay out and list again just that
/// element's part (unless canvases are nested); anything else under a canvas (objects moved to another parent or
/// made, elements not reached) lays out that canvas again. Changes outside every canvas cost nothing. Canvases shown, hidden, made, destroyed or moved sort the canvases again;
/// another screen size or scene lays out everything. Where frames are not drawn, world-space canvases (plates over
/// things in the scene, which neither the pointer nor the focus reaches) are not listed, laid out or drawn at all.
/// </summary>
public sealed class UISystem
{
    // Sized for an arena's screens and plates up front: a plate shown again mid-round grows nothing.
    private readonly List<Canvas> _canvases = new(64);
    private readonly List<CanvasKey> _order = new(64);
    private readonly List<int> _paths = new(64);
    private readonly Comparison<CanvasKey> _byOrder;
    private readonly List<UIElement> _drawList = new(1024);
    private readonly Diagnostics.Log _log;
    // Room for a burst of moving damage numbers, so a busy frame does not grow it.
    private readonly List<UIRect> _changedRects = new(256);
    // Elements whose own part of their canvas's tree is laid out and listed again at the next layout, and the list
    // such a part is made in before it takes the place of the old one.
    private readonly List<UIRect> _subtrees = new(64);
    private readonly List<UIElement> _subtreeListing = new(64);
    private Button? _pressed;
    private Joystick? _dragging;
    private bool _allChanged = true;
    // The canvases' lists changed since the draw list was last made from them.
    private bool _drawListStale;
    // The sticks among the drawn elements, which follow the keys and pad while no finger drags one.
    private readonly List<Joystick> _sticks = new(4);
    private bool _sticksStale;
    private bool _orderChanged = true;
    private bool _someCanvasChanged;
    // A canvas inside another's tree shares elements with it, and the one laid out last decides their rectangles.
    private bool _nested;
    private Scene? _laidScene;
    private int _laidWidth;
    private int _laidHeight;
    private int _pass;
    private int _sort;

    internal UISystem(Diagnostics.Log log)
    {
        _log = log;
        _byOrder = CompareKeys;
        Focus = new FocusNavigator(log);
    }

    /// <summary>
    /// Whether world-space canvases are listed and laid out; off for a runtime whose frames nobody draws. Set before
    /// the first layout, so the lists never hold what the setting leaves out.
    /// </summary>
    internal bool ListsWorldCanvases { get; set; } = true;

    /// <summary>Keyboard and gamepad focus over the shown buttons.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>
    /// The elements in draw order. Made from the canvases' own lists when first asked for after a layout changed
    /// them, so frames nobody draws (headless rounds, a crowd's hits) do not copy every plate's elements.
    /// </summary>
    public IReadOnlyList<UIElement> DrawList
    {
        get
        {
            if (_drawListStale)
            {
                MakeDrawList();
            }
            return _drawList;
        }
    }

    private void MakeDrawList()
    {
        _drawListStale = false;
        _drawList.Clear();
        for (var i = 0; i < _order.Count; i++)
        {
            _drawList.AddRange(_order[i].Canvas.Laid);
        }
    }

    internal void Reset()
    {
        _pressed = null;
        _dragging = null;
        _drawList.Clear();
        _drawListStale = false;
        _sticks.Clear();
        _sticksStale = false;
        Focus.Reset();
        StructureChanged();
    }

    /// <summary>The next layout sorts the canvases again and lays out every one of them.</summary>
    internal void StructureChanged()
    {
        _allChanged = true;
        _changedRects.Clear();
        ForgetSubtrees();
    }

    /// <summary>
    /// The object of <paramref name="t"/> changed in what layout reads (its components, or which of its children are
    /// shown and in what order). An element its canvas's last layout reached has just its own part of the tree laid
    /// out again; anything else lays out the canvases on it and above it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ObjectChanged(Transform t)
    {
        if (_allChanged)
        {
            return;
        }
        if (!_nested && RectOf(t.GameObject.ComponentList) is { } ui && ui.LaidCanvas is { LayoutChanged: false } canvas
            && ui.LaidPass == canvas.LaidPass && CanvasOf(t.GameObject.ComponentList) is null)
        {
            if (!ui.SubtreeQueued)
            {
                ui.SubtreeQueued = true;
                _subtrees.Add(ui);
            }
            return;
        }
        MarkCanvasesAbove(t);
    }

    /// <summary>
    /// <paramref name="oldParent"/> lost a child to another parent: the canvases on it and above it lay out again,
    /// since a move can take elements from one part of a canvas's tree to another.
    /// </summary>
    internal void ChildMovedAway(Transform oldParent)
    {
        if (!_allChanged)
        {
            MarkCanvasesAbove(oldParent);
        }
    }

    /// <summary>
    /// <paramref name="t"/> with everything under it has a new parent: the canvases above it and inside it lay out
    /// again, as with <see cref="SubtreeChanged"/>, but never just a part of a canvas.
    /// </summary>
    internal void SubtreeMoved(Transform t)
    {
        if (_allChanged)
        {
            return;
        }
        if (t.Parent is { } parent)
        {
            MarkCanvasesAbove(parent);
        }
        MarkSubtree(t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkCanvasesAbove(Transform t)
    {
        for (var up = t; up is not null; up = up.Parent)
        {
            MarkCanvasesOn(up.GameObject);
        }
    }

    private void ForgetSubtrees()
    {
        for (var i = 0; i < _subtrees.Count; i++)
        {
            _subtrees[i].SubtreeQueued = false;
        }
        _subtrees.Clear();
    }

    /// <summary>
    /// <paramref name="t"/> with everything under it was shown, hidden, moved or is being destroyed: the canvases
    /// above it lay out again, and so do those inside it, which may also have changed place or visibility.
    /// </summary>
    internal void SubtreeChanged(Transform t)
    {
        if (_allChanged)
        {
            return;
        }
        if (t.Parent is { } parent)
        {
            ObjectChanged(parent);
        }
        MarkSubtree(t);
    }

    /// <summary>A canvas was made, destroyed, switched or given another sort order.</summary>
    internal void CanvasesChanged() => _orderChanged = true;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkSubtree(Transform t)
    {
        if (MarkCanvasesOn(t.GameObject))
        {
            _orderChanged = true;
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            MarkSubtree(t.GetChild(i));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool MarkCanvasesOn(GameObject go)
    {
        var found = false;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas canvas)
            {
                canvas.LayoutChanged = true;
                found = true;
            }
        }
        _someCanvasChanged |= found;
        return found;
    }

    /// <summary>An element's own rectangle settings changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RectChanged(UIRect rect)
    {
        if (_nested)
        {
            // Every canvas above an element lays it out, and one change must reach them all, not just the last.
            ObjectChanged(rect.Transform);
            return;
        }
        // Elements their canvas's last layout did not reach wait for its next one, which a change that brings them in starts.
        if (!_allChanged && rect.LaidCanvas is { LayoutChanged: false } canvas && rect.LaidPass == canvas.LaidPass)
        {
            _changedRects.Add(rect);
        }
    }

    /// <summary>Brings every rectangle up to date for the current screen size, doing only what changes call for.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Layout(Scene scene, Screen screen)
    {
        if (scene != _laidScene || screen.Width != _laidWidth || screen.Height != _laidHeight)
        {
            _allChanged = true;
        }
        var firstPass = _pass + 1;
        var listChanged = false;
        var wasNested = _nested;
        if (_allChanged || _orderChanged)
        {
            SortCanvases(scene);
            listChanged = true;
        }
        if (_subtrees.Count > 0)
        {
            // Parts of canvases that are nested now, or that every canvas's layout covers, wait for nothing.
            if (!_allChanged && !wasNested && !_nested)
            {
                listChanged |= LaySubtrees();
            }
            ForgetSubtrees();
        }
        if (_allChanged || _someCanvasChanged || listChanged)
        {
            listChanged |= LayoutCanvases(screen, all: _allChanged || ((wasNested || _nested) && (_someCanvasChanged || listChanged)));
        }
        _drawListStale |= listChanged;
        _sticksStale |= listChanged;
        for (var i = 0; i < _changedRects.Count; i++)
        {
            var r = _changedRects[i];
            // A canvas laid out above has already brought its elements up to date.
            if (r.IsAlive && r.LaidCanvas is { } canvas && r.LaidPass == canvas.LaidPass && canvas.LaidPass < firstPass
                && canvas.ListedSort == _sort)
            {
                if (r.LaidAlone && r.Transform.ChildCount == 0)
                {
                    // A moving damage number: just its own rectangle, as the full walk would find it.
                    PlaceAlone(r);
                }
                else
                {
                    LayoutTree(canvas, r.Transform, r.LaidParent, r.LaidScale, r.LaidScreenHeight, canvas.LaidPass, null);
                }
            }
        }
        _changedRects.Clear();
        _allChanged = false;
        _orderChanged = false;
        _someCanvasChanged = false;
        _laidScene = scene;
        _laidWidth = screen.Width;
        _laidHeight = screen.Height;
    }

    /// <summary>Lays out the listed canvases that changed (or all of them); true when any was.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool LayoutCanvases(Screen screen, bool all)
    {
        var any = false;
        for (var i = 0; i < _order.Count; i++)
        {
            var canvas = _order[i].Canvas;
            if (!all && !canvas.LayoutChanged)
            {
                continue;
            }
            any = true;
            canvas.LayoutChanged = false;
            canvas.LaidPass = ++_pass;
            canvas.Laid.Clear();
            if (canvas.Mode == CanvasMode.ScreenSpace)
            {
                var scale = Canvas.ScaleFor(screen.Width, screen.Height);
                LayoutTree(canvas, canvas.Transform, new Rect(0, 0, screen.Width, screen.Height), scale, screen.Height, _pass, canvas.Laid);
            }
            else
            {
                // Laid out around (0, 0); the renderer shifts it to the projected point.
                var size = canvas.Size;
                LayoutTree(canvas, canvas.Transform, new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y), 1f, null, _pass, canvas.Laid);
            }
        }
        return any;
    }

    /// <summary>
    /// Lists the shown canvases by sort order, then by where they stand in the hierarchy (depth first, siblings in
    /// order). Every canvas has its own hierarchy path, so the order is total and the same from frame to frame,
    /// whatever order the canvases were registered in. One not listed by the last sort is laid out afresh.
    /// </summary>
    private void SortCanvases(Scene scene)
    {
        _canvases.Clear();
        scene.FindAll(_canvases);
        _order.Clear();
        _paths.Clear();
        _nested = false;
        var previous = _sort++;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || (!ListsWorldCanvases && canvas.Mode == CanvasMode.WorldSpace))
            {
                continue;
            }
            if (canvas.ListedSort != previous)
            {
                canvas.LayoutChanged = true;
            }
            canvas.ListedSort = _sort;
            var start = _paths.Count;
            for (var t = canvas.Transform; t is not null; t = t.Parent)
            {
                _paths.Add(t.GetSiblingIndex());
                _nested |= CanvasCount(t.GameObject) > (t == canvas.Transform ? 1 : 0);
            }
            _paths.Reverse(start, _paths.Count - start);
            _order.Add(new CanvasKey(canvas, start, _paths.Count - start));
        }
        _order.Sort(_byOrder);
    }

    private static int CanvasCount(GameObject go)
    {
        var n = 0;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { IsAlive: true })
            {
                n++;
            }
        }
        return n;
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

    /// <summary>
    /// What <see cref="LayoutTree"/> does for an element laid out alone on its object, nothing under it, again where it
    /// was last met: anything added to the object or under it since has laid its canvas out again, which clears this.
    /// </summary>
    private static void PlaceAlone(UIRect ui)
    {
        var rect = ui.Resolve(ui.LaidParent, ui.LaidScale);
        ui.ScreenRect = rect;
        if (ui.LaidScreenHeight is int h)
        {
            var c = rect.Center;
            ui.Transform.Position = new Vector3(c.X, h - c.Y, 0);
        }
    }

    /// <summary>Lays out one element and what is under it, adding them to <paramref name="listing"/> when the canvas's list is being made.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LayoutTree(Canvas canvas, Transform t, Rect parentRect, float scale, int? screenHeight, int pass, List<UIElement>? listing)
    {
        var rect = parentRect;
        var components = t.GameObject.ComponentList;
        var ui = RectOf(components);
        if (ui is not null)
        {
            ui.LaidCanvas = canvas;
            ui.LaidParent = parentRect;
            ui.LaidScale = scale;
            ui.LaidScreenHeight = screenHeight;
            ui.LaidPass = pass;
            var own = CanvasOf(components);
            rect = own == canvas ? parentRect : ui.Resolve(parentRect, scale);
            ui.LaidAlone = own is null && t.ChildCount == 0;
            ui.ScreenRect = rect;
            if (screenHeight is int h)
            {
                // Screen-space objects sit at their pixel position (y up, z = 0), so facing code can aim at a handle.
                var c = rect.Center;
                t.Position = new Vector3(c.X, h - c.Y, 0);
            }
            listing?.Add(new UIElement(canvas, ui, scale));
        }
        var first = listing?.Count ?? 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && child.IsAlive)
            {
                LayoutTree(canvas, child.Transform, rect, scale, screenHeight, pass, listing);
            }
        }
        if (ui is not null && listing is not null)
        {
            // Its own entry and those of everything under it, which come right after it in the canvas's list.
            ui.LaidCount = 1 + listing.Count - first;
        }
    }

    /// <summary>
    /// Lays out and lists again the part of its canvas's tree under each queued element, in place of that part's
    /// old entries, where a layout of the whole canvas would find the element again with nothing above it changed;
    /// any other queued element lays out its canvases whole. True when any part was listed again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool LaySubtrees()
    {
        var any = false;
        for (var i = 0; i < _subtrees.Count; i++)
        {
            var ui = _subtrees[i];
            if (!ui.IsAlive || ui.AttachedObject is not { } go)
            {
                continue;
            }
            if (TryLaySubtree(ui, go.Transform))
            {
                any = true;
            }
            else
            {
                MarkCanvasesAbove(go.Transform);
            }
        }
        return any;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TryLaySubtree(UIRect ui, Transform t)
    {
        if (ui.LaidCanvas is not { } canvas || canvas.LayoutChanged || canvas.ListedSort != _sort || ui.LaidPass != canvas.LaidPass
            || RectOf(t.GameObject.ComponentList) != ui || CanvasOf(t.GameObject.ComponentList) is not null)
        {
            return false;
        }
        // A whole layout of the canvas reaches the element only while it and everything between it and the canvas
        // are shown: one hidden since waits, as it would for the layout of its whole canvas.
        var root = canvas.Transform;
        var up = t;
        for (; up is not null && up != root; up = up.Parent)
        {
            if (!up.GameObject.ActiveSelf || !up.GameObject.IsAlive)
            {
                return false;
            }
        }
        if (up is null)
        {
            return false;
        }
        var laid = canvas.Laid;
        var start = -1;
        for (var i = 0; i < laid.Count; i++)
        {
            if (laid[i].Rect == ui)
            {
                start = i;
                break;
            }
        }
        var count = ui.LaidCount;
        if (start < 0 || count < 1 || start + count > laid.Count)
        {
            return false;
        }
        // What the old part listed reads as not reached, unless the new one reaches it again.
        for (var i = start; i < start + count; i++)
        {
            laid[i].Rect.LaidPass = -1;
        }
        var listing = _subtreeListing;
        listing.Clear();
        LayoutTree(canvas, t, ui.LaidParent, ui.LaidScale, ui.LaidScreenHeight, canvas.LaidPass, listing);
        if (listing.Count == count)
        {
            for (var i = 0; i < count; i++)
            {
                laid[start + i] = listing[i];
            }
        }
        else
        {
            laid.RemoveRange(start, count);
            laid.InsertRange(start, listing);
            // The elements above it own one part more or less.
            var delta = listing.Count - count;
            for (var p = t.Parent; p is not null; p = p.Parent)
            {
                if (RectOf(p.GameObject.ComponentList) is { } above)
                {
                    above.LaidCount += delta;
                }
                if (p == root)
                {
                    break;
                }
            }
        }
        listing.Clear();
        return true;
    }

    // What GetComponent finds, for the two sealed types a layout asks every object for: an exact type test is
    // cheaper than the general search's cast.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static UIRect? RectOf(List<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIRect r && r.IsAlive)
            {
                return r;
            }
        }
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Canvas? CanvasOf(List<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas c && c.IsAlive)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Presses, releases and drags of this frame, against the rectangles the player last saw, then the focus keys.</summary>
    public void ProcessPointer(InputState input, Screen screen)
    {
        ProcessPointerOnly(input, screen);
        Focus.Process(input, this);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        if (_sticksStale)
        {
            // The sticks of the drawn elements, in draw order, found again only when the canvases' lists changed.
            _sticksStale = false;
            _sticks.Clear();
            for (var i = 0; i < _order.Count; i++)
            {
                var laid = _order[i].Canvas.Laid;
                for (var j = 0; j < laid.Count; j++)
                {
                    if (laid[j].Rect.GetComponent<Joystick>() is { } found)
                    {
                        _sticks.Add(found);
                    }
                }
            }
        }
        for (var i = 0; i < _sticks.Count; i++)
        {
            var stick = _sticks[i];
            if (stick.IsActiveAndEnabled)
            {
                stick.SetValue(value);
            }
        }
    }

    private void PressAt(Vector2 p, float scale)
    {
        var drawList = DrawList;
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var e = drawList[i];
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
