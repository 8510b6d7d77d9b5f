namespace Ringfall.Engine.UI;

/// <summary>
/// The key names the UI moves its focus with. Keyboard keys come under their own names; the window presses the
/// gamepad's buttons (and the stick pushed past half way) as the <c>Gamepad…</c> names.
/// </summary>
public static class NavigationKeys
{
    public const string Up = "Up";
    public const string Down = "Down";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Tab = "Tab";
    public const string Enter = "Enter";
    public const string KeypadEnter = "KpEnter";
    public const string Escape = "Escape";
    public const string PadUp = "GamepadUp";
    public const string PadDown = "GamepadDown";
    public const string PadLeft = "GamepadLeft";
    public const string PadRight = "GamepadRight";
    public const string PadA = "GamepadA";
    public const string PadB = "GamepadB";
    public const string PadStart = "GamepadStart";
}
