using System.Numerics;
using Ringfall.Engine;
using Ringfall.Engine.Input;
using Ringfall.Engine.UI;

namespace Ringfall.Game.Autoplay;

/// <summary>
/// A finger on the on-screen stick: it presses on the stick's ring, then holds and slides the pointer as far from the
/// press as the wanted push, exactly as a thumb on a touch screen does. Nothing reaches the stick any other way.
/// </summary>
public sealed class StickFinger
{
    private Joystick? _stick;
    private Vector2 _origin;
    private bool _down;

    public bool IsDown => _down;

    /// <summary>Moves the finger for the coming frame; a zero push keeps the finger on the stick, at its centre.</summary>
    public void Push(InputState input, Screen screen, Joystick? stick, Vector2 push)
    {
        if (stick is null || !stick.IsAlive || !stick.IsActiveAndEnabled)
        {
            Lift(input);
            return;
        }
        if (_down && (!ReferenceEquals(stick, _stick) || !stick.IsDragging))
        {
            // The stick let go of the drag (it was hidden, or another scene came): touch it afresh.
            _down = false;
        }
        if (!_down)
        {
            var rect = stick.Base?.ScreenRect ?? stick.GetComponent<UIRect>()?.ScreenRect ?? default;
            _origin = rect.Center;
            _stick = stick;
            _down = true;
            input.Press(_origin);
            return;
        }
        var pixels = stick.Range * Canvas.ScaleFor(screen.Width, screen.Height);
        // Screen y grows downwards; the stick's vertical grows upwards.
        input.PointerPosition = _origin + new Vector2(push.X, -push.Y) * pixels;
        input.PointerHeld = true;
    }

    public void Lift(InputState input)
    {
        if (_down)
        {
            input.Release(input.PointerPosition);
            _down = false;
        }
        _stick = null;
    }
}
