using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Input;

namespace Ringfall.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus over the buttons of the top-most canvases that have any: arrows move to the nearest
/// button that way, Tab to the next in drawing order, Enter or A presses, Esc or B goes back. The focus is shown
/// from the first navigation key and hidden again when the pointer is used.
/// </summary>
public sealed class FocusNavigator
{
    private readonly List<Button> _candidates = [];
    private readonly Diagnostics.Log _log;

    internal FocusNavigator(Diagnostics.Log log) => _log = log;

    public Button? Focused { get; private set; }

    /// <summary>Whether the focus should be drawn: a key moved it and the pointer has not been used since.</summary>
    public bool Visible { get; private set; }

    /// <summary>Whether a back action answered Esc or B this frame, so the game leaves that key alone.</summary>
    public bool BackHandled { get; private set; }

    internal void Reset()
    {
        Focused = null;
        Visible = false;
        BackHandled = false;
    }

    public void Focus(Button? button)
    {
        Focused = button;
        Visible = button is not null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Process(InputState input, UISystem ui)
    {
        BackHandled = false;
        if (input.PointerPressed)
        {
            Visible = false;
        }
        // Most frames have no focus and no key that moves or presses it: then the buttons are not gathered at all,
        // and the draw list is not asked for.
        if (Focused is not null || AnyFocusKey(input))
        {
            CollectCandidates(ui.DrawList);
            if (Focused is not null && !_candidates.Contains(Focused))
            {
                Focused = null;
            }
        }
        else
        {
            _candidates.Clear();
        }

        if (Pressed(input, NavigationKeys.Escape, NavigationKeys.PadB))
        {
            Back(ui.DrawList);
        }
        if (Pressed(input, NavigationKeys.Enter, NavigationKeys.KeypadEnter, NavigationKeys.PadA))
        {
            Submit();
        }
        else if (Pressed(input, NavigationKeys.Tab))
        {
            Step();
        }
        else if (Pressed(input, NavigationKeys.Up, NavigationKeys.PadUp))
        {
            Move(new Vector2(0, -1));
        }
        else if (Pressed(input, NavigationKeys.Down, NavigationKeys.PadDown))
        {
            Move(new Vector2(0, 1));
        }
        else if (Pressed(input, NavigationKeys.Left, NavigationKeys.PadLeft))
        {
            Move(new Vector2(-1, 0));
        }
        else if (Pressed(input, NavigationKeys.Right, NavigationKeys.PadRight))
        {
            Move(new Vector2(1, 0));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool AnyFocusKey(InputState input) =>
        input.AnyKeyPressed && (Pressed(input, NavigationKeys.Enter, NavigationKeys.KeypadEnter, NavigationKeys.PadA)
        || Pressed(input, NavigationKeys.Tab)
        || Pressed(input, NavigationKeys.Up, NavigationKeys.PadUp)
        || Pressed(input, NavigationKeys.Down, NavigationKeys.PadDown)
        || Pressed(input, NavigationKeys.Left, NavigationKeys.PadLeft)
        || Pressed(input, NavigationKeys.Right, NavigationKeys.PadRight));

    private static bool Pressed(InputState input, string a, string? b = null, string? c = null) =>
        input.WasKeyPressed(a) || (b is not null && input.WasKeyPressed(b)) || (c is not null && input.WasKeyPressed(c));

    /// <summary>The interactable buttons of the highest sort order, among screen-space canvases that hold any.</summary>
    private void CollectCandidates(IReadOnlyList<UIElement> drawList)
    {
        _candidates.Clear();
        Canvas? top = null;
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var e = drawList[i];
            // Canvases of one sort order share the focus; a higher one (a pause or settings panel) takes it alone.
            if (top is not null && e.Canvas.SortOrder != top.SortOrder)
            {
                break;
            }
            if (e.Canvas.Mode != CanvasMode.ScreenSpace || !e.Rect.IsAlive || !e.Rect.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var button = e.Rect.GetComponent<Button>();
            if (button is not null && button.IsActiveAndEnabled && button.Interactable && button.Focusable)
            {
                top = e.Canvas;
                _candidates.Add(button);
            }
        }
        _candidates.Reverse();
    }

    private void Submit()
    {
        if (Focused is null || !Visible)
        {
            // The first Enter shows where the focus is rather than pressing something unseen.
            Focus(Focused ?? First());
            return;
        }
        try
        {
            Focused.Click();
        }
        catch (Exception ex)
        {
            _log.Exception(ex, $"click handler of '{Focused.GameObject.Name}'");
        }
    }

    private void Step()
    {
        if (_candidates.Count == 0)
        {
            return;
        }
        var index = Focused is null || !Visible ? -1 : _candidates.IndexOf(Focused);
        Focus(_candidates[(index + 1) % _candidates.Count]);
    }

    private void Move(Vector2 direction)
    {
        if (Focused is null || !Visible)
        {
            Focus(Focused ?? First());
            return;
        }
        var from = Center(Focused);
        Button? best = null;
        var bestCost = float.MaxValue;
        foreach (var candidate in _candidates)
        {
            if (candidate == Focused)
            {
                continue;
            }
            var offset = Center(candidate) - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
            {
                continue;
            }
            // Straight ahead beats diagonal: sideways distance counts double.
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var cost = along + 2f * across;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = candidate;
            }
        }
        if (best is not null)
        {
            Focus(best);
        }
    }

    private void Back(IReadOnlyList<UIElement> drawList)
    {
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var rect = drawList[i].Rect;
            if (!rect.IsAlive || !rect.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var back = rect.GetComponent<BackAction>();
            if (back is not null && back.IsActiveAndEnabled)
            {
                BackHandled = true;
                try
                {
                    back.Invoke();
                }
                catch (Exception ex)
                {
                    _log.Exception(ex, $"back action of '{rect.GameObject.Name}'");
                }
                return;
            }
        }
    }

    private Button? First() => _candidates.Count > 0 ? _candidates[0] : null;

    private static Vector2 Center(Button button) => button.GetComponent<UIRect>()?.ScreenRect.Center ?? Vector2.Zero;
}
