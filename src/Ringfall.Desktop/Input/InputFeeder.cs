/*
 * Turns polled device state into the engine's input, once per frame. Feed starts the device's
 * frame, copies the pointer, reports keys, gamepad buttons and stick pushes as named presses, and
 * last sets StickOverride from the held keys or the stick. The stick thus serves both as a
 * direction press and as an analogue value. Its last direction is kept between calls, so one
 * instance must serve successive frames.
 */
using System.Numerics;
using Raylib_cs;
using Ringfall.Engine.UI;
using Ringfall.Engine.Input;

namespace Ringfall.Desktop.Input;

/// <summary>Copies one frame of device input into the engine's <see cref="InputState"/> before the frame runs.</summary>
internal sealed class InputFeeder(IInputDevice device)
{
    // Bounds the key queue read per frame; the window's queue is short, this only guards a faulty device.
    private const int MaxKeysPerFrame = 32;

    // The stick moves the focus once each time it is pushed past half way, as a D-pad press would.
    private const float StickPress = 0.5f;

    private static readonly (GamepadButton Button, string Name)[] s_padButtons =
    [
        (GamepadButton.LeftFaceUp, NavigationKeys.PadUp),
        (GamepadButton.LeftFaceDown, NavigationKeys.PadDown),
        (GamepadButton.LeftFaceLeft, NavigationKeys.PadLeft),
        (GamepadButton.LeftFaceRight, NavigationKeys.PadRight),
        (GamepadButton.RightFaceDown, NavigationKeys.PadA),
        (GamepadButton.RightFaceRight, NavigationKeys.PadB),
        (GamepadButton.MiddleRight, NavigationKeys.PadStart),
    ];

    private string? _stickHeld;

    public void Feed(InputState input)
    {
        // Must come before the reads: a scripted device drops last frame's presses and applies the
        // events now due here.
        device.BeginFrame();
        input.PointerPosition = device.MousePosition;
        input.PointerPressed = device.MousePressed;
        input.PointerReleased = device.MouseReleased;
        input.PointerHeld = device.MouseDown;

        for (var i = 0; i < MaxKeysPerFrame; i++)
        {
            var key = device.NextKeyPressed();
            if (key == KeyboardKey.Null)
            {
                break;
            }
            input.PressKey(KeyNames.Of(key));
        }

        foreach (var (button, name) in s_padButtons)
        {
            if (device.GamepadButtonPressed(button))
            {
                input.PressKey(name);
            }
        }
        FeedStickAsPad(input, device.GamepadLeftStick);

        // Worked out anew from held state, so it returns to null once the keys are up and the
        // stick is inside the dead zone.
        input.StickOverride = StickMapper.Map(
            device.IsKeyDown(KeyboardKey.W) || device.IsKeyDown(KeyboardKey.Up),
            device.IsKeyDown(KeyboardKey.S) || device.IsKeyDown(KeyboardKey.Down),
            device.IsKeyDown(KeyboardKey.A) || device.IsKeyDown(KeyboardKey.Left),
            device.IsKeyDown(KeyboardKey.D) || device.IsKeyDown(KeyboardKey.Right),
            device.GamepadLeftStick);
    }

    private void FeedStickAsPad(InputState input, Vector2 stick)
    {
        string? now = null;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickPress)
        {
            // The larger axis decides; a tie such as (0.6, 0.6) goes to the vertical one and gives
            // PadDown.
            now = MathF.Abs(stick.X) > MathF.Abs(stick.Y)
                ? stick.X > 0 ? NavigationKeys.PadRight : NavigationKeys.PadLeft
                : stick.Y > 0 ? NavigationKeys.PadDown : NavigationKeys.PadUp;
        }
        // Held at (0.8, 0), the stick presses PadRight once. Rolling to (0, 0.8) presses PadDown
        // without passing the centre, and dropping below half way stores null, so the next push
        // counts again.
        if (now is not null && now != _stickHeld)
        {
            input.PressKey(now);
        }
        _stickHeld = now;
    }
}
