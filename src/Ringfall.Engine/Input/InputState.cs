using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Input;

/// <summary>What the player did since the last frame. The window fills it before each frame; tests set it directly.</summary>
public sealed class InputState
{
    private readonly HashSet<string> _keysPressed = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Pointer (mouse or touch) in screen pixels, origin top left, y down.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerPressed { get; set; }
    public bool PointerReleased { get; set; }

    /// <summary>Stick direction from keys or a gamepad (x right, y up, length at most 1); null when none is pushed.</summary>
    public Vector2? StickOverride { get; set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool WasKeyPressed(string key) => _keysPressed.Contains(key);

    /// <summary>Whether any key was pressed this frame.</summary>
    public bool AnyKeyPressed => _keysPressed.Count > 0;

    public void PressKey(string key) => _keysPressed.Add(key);

    /// <summary>Clears the one-frame edges (presses, releases, keys) after a frame has seen them.</summary>
    public void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        _keysPressed.Clear();
    }

    /// <summary>A whole click at a point: press this frame, release the next (see <see cref="EndFrame"/>).</summary>
    public void Press(Vector2 at)
    {
        PointerPosition = at;
        PointerPressed = true;
        PointerHeld = true;
    }

    public void Release(Vector2 at)
    {
        PointerPosition = at;
        PointerReleased = true;
        PointerHeld = false;
    }
}
