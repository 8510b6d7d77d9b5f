/*
 * Stands in for the window's input so that tests can decide what a frame sees. Held keys and
 * MouseDown last until changed, while the mouse edges last until ClearEdges and each queued key
 * press is read once.
 */
using System.Numerics;
using Raylib_cs;
using Ringfall.Desktop.Input;

namespace Ringfall.Desktop.Tests.Support;

/// <summary>A mouse, keyboard and gamepad that tests set by hand, frame by frame.</summary>
internal sealed class FakeInputDevice : IInputDevice
{
    public Vector2 MousePosition { get; set; }
    public bool MouseDown { get; set; }
    public bool MousePressed { get; set; }
    public bool MouseReleased { get; set; }
    public HashSet<KeyboardKey> Held { get; } = [];
    public Queue<KeyboardKey> Pressed { get; } = new();
    public Vector2 GamepadLeftStick { get; set; }

    public bool IsKeyDown(KeyboardKey key) => Held.Contains(key);

    /// <summary>
    /// Null marks the end of the queue, so a caller can read until it appears.
    /// </summary>
    public KeyboardKey NextKeyPressed() => Pressed.Count > 0 ? Pressed.Dequeue() : KeyboardKey.Null;

    public void PressMouse(Vector2 at)
    {
        MousePosition = at;
        MousePressed = true;
        MouseDown = true;
        MouseReleased = false;
    }

    public void ReleaseMouse(Vector2 at)
    {
        MousePosition = at;
        MousePressed = false;
        MouseDown = false;
        MouseReleased = true;
    }

    /// <summary>The window reports an edge for one frame only.</summary>
    public void ClearEdges()
    {
        // MouseDown is left alone: a pressed button stays held into later frames.
        MousePressed = false;
        MouseReleased = false;
    }
}
