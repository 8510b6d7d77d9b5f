/*
 * Answers each read straight from Raylib's polled state and keeps none of its own, with the left
 * button as the pointer and gamepad 0 as the only pad.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Input;

/// <summary>Reads the window's mouse, keyboard and first gamepad.</summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private const int Gamepad = 0;

    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool MouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool MousePressed => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public bool MouseReleased => Raylib.IsMouseButtonReleased(MouseButton.Left);

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    /// <summary>
    /// Raylib returns 0 once its key queue is empty, which casts to Null and ends the feeder's
    /// loop.
    /// </summary>
    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public bool GamepadButtonPressed(GamepadButton button) =>
        Raylib.IsGamepadAvailable(Gamepad) && Raylib.IsGamepadButtonPressed(Gamepad, button);

    /// <summary>
    /// Y stays positive downwards here; StickMapper flips it.
    /// </summary>
    public Vector2 GamepadLeftStick => Raylib.IsGamepadAvailable(Gamepad)
        ? new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY))
        : Vector2.Zero;
}
