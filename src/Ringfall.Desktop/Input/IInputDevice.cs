using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Input;

/// <summary>The raw state of mouse, keyboard and gamepad as the window sees it at the start of a frame.</summary>
internal interface IInputDevice
{
    /// <summary>Mouse position in window pixels, origin top left, y down.</summary>
    Vector2 MousePosition { get; }

    bool MouseDown { get; }
    bool MousePressed { get; }
    bool MouseReleased { get; }

    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next key pressed since the last frame, or <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextKeyPressed();

    /// <summary>The first gamepad's left stick (x right, y down, as the hardware reports); zero without a gamepad.</summary>
    Vector2 GamepadLeftStick { get; }

    /// <summary>Whether the first gamepad's <paramref name="button"/> went down since the last frame.</summary>
    bool GamepadButtonPressed(GamepadButton button) => false;

    /// <summary>Called once at the start of every frame, before anything is read.</summary>
    void BeginFrame()
    {
    }
}
