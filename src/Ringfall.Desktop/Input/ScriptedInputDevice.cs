/*
 * Plays a script over the real device it wraps. BeginFrame counts the frame, clears the one-frame
 * flags and applies the events that have come due; the reads then answer from that state until the
 * next call. Mouse and stick pass to the script at its first event for them and do not pass back,
 * while keys and gamepad buttons combine both sources.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Input;

/// <summary>
/// The window's own devices with an input script played over them: keys held by either count, and once the
/// script has used the mouse or the gamepad, that device is the script's.
/// </summary>
internal sealed class ScriptedInputDevice(IInputDevice device, InputScript script) : IInputDevice
{
    private readonly HashSet<KeyboardKey> _held = [];
    private readonly Queue<KeyboardKey> _pressed = new();
    private readonly HashSet<GamepadButton> _padPressed = [];
    private int _frame;
    private int _next;
    private Vector2? _pad;
    private Vector2? _mouse;
    private bool _mouseDown;
    private bool _mousePressed;
    private bool _mouseReleased;

    public Vector2 MousePosition => _mouse ?? device.MousePosition;
    public bool MouseDown => _mouse is null ? device.MouseDown : _mouseDown;
    public bool MousePressed => _mouse is null ? device.MousePressed : _mousePressed;
    public bool MouseReleased => _mouse is null ? device.MouseReleased : _mouseReleased;
    public Vector2 GamepadLeftStick => _pad ?? device.GamepadLeftStick;

    public bool IsKeyDown(KeyboardKey key) => _held.Contains(key) || device.IsKeyDown(key);

    public bool GamepadButtonPressed(GamepadButton button) => _padPressed.Contains(button) || device.GamepadButtonPressed(button);

    public KeyboardKey NextKeyPressed() => _pressed.Count > 0 ? _pressed.Dequeue() : device.NextKeyPressed();

    public void BeginFrame()
    {
        device.BeginFrame();
        _frame++;
        _mousePressed = false;
        _mouseReleased = false;
        _padPressed.Clear();
        var events = script.Events;
        // Relies on Events being in frame order, as the loop stops at the first later one; _next
        // only moves forward, so an event acts once.
        for (; _next < events.Count && events[_next].Frame <= _frame; _next++)
        {
            Apply(events[_next]);
        }
    }

    private void Apply(in ScriptEvent e)
    {
        switch (e.Action)
        {
            case ScriptAction.Pad:
                _pad = e.Point;
                break;
            case ScriptAction.KeyDown:
                // A second down without an up between leaves the set unchanged and so queues no
                // further press.
                if (_held.Add(e.Key))
                {
                    _pressed.Enqueue(e.Key);
                }
                break;
            case ScriptAction.KeyUp:
                _held.Remove(e.Key);
                break;
            case ScriptAction.MouseDown:
                _mouse = e.Point;
                // Tested before _mouseDown is set, so a down while already held only moves the
                // pointer. With down and up in one frame, pressed and released both read true and
                // MouseDown false.
                _mousePressed |= !_mouseDown;
                _mouseDown = true;
                break;
            case ScriptAction.PadButton:
                _padPressed.Add(e.Button);
                break;
            case ScriptAction.MouseMove:
                _mouse = e.Point;
                break;
            case ScriptAction.MouseUp:
                _mouse = e.Point;
                _mouseReleased |= _mouseDown;
                _mouseDown = false;
                break;
        }
    }
}
