using System.Numerics;

namespace Ringfall.Desktop.Input;

/// <summary>Turns held direction keys or a gamepad stick into the on-screen stick's value (x right, y up).</summary>
internal static class StickMapper
{
    /// <summary>Stick travel below this reads as no push: worn sticks rest a little off centre.</summary>
    public const float GamepadDeadZone = 0.2f;

    /// <summary>Keys win over the gamepad; null when nothing is pushed.</summary>
    public static Vector2? Map(bool up, bool down, bool left, bool right, Vector2 gamepadStickYDown)
    {
        var keys = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        if (keys != Vector2.Zero)
        {
            return Vector2.Normalize(keys);
        }
        var pad = new Vector2(gamepadStickYDown.X, -gamepadStickYDown.Y);
        var length = pad.Length();
        if (float.IsNaN(length) || length < GamepadDeadZone)
        {
            return null;
        }
        // Rescale past the dead zone so a gentle push starts near zero instead of jumping to 0.2.
        var strength = Math.Min(1f, (length - GamepadDeadZone) / (1f - GamepadDeadZone));
        return pad / length * strength;
    }
}
