using Raylib_cs;
using Ringfall.Engine.Input;

namespace Ringfall.Desktop.Input;

/// <summary>Copies one frame of device input into the engine's <see cref="InputState"/> before the frame runs.</summary>
internal sealed class InputFeeder(IInputDevice device)
{
    // Bounds the key queue read per frame; the window's queue is short, this only guards a faulty device.
    private const int MaxKeysPerFrame = 32;

    public void Feed(InputState input)
    {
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

        input.StickOverride = StickMapper.Map(
            device.IsKeyDown(KeyboardKey.W) || device.IsKeyDown(KeyboardKey.Up),
            device.IsKeyDown(KeyboardKey.S) || device.IsKeyDown(KeyboardKey.Down),
            device.IsKeyDown(KeyboardKey.A) || device.IsKeyDown(KeyboardKey.Left),
            device.IsKeyDown(KeyboardKey.D) || device.IsKeyDown(KeyboardKey.Right),
            device.GamepadLeftStick);
    }
}
