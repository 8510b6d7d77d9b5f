namespace Ringfall.Desktop.Input;

/// <summary>What one line of an input script does.</summary>
internal enum ScriptAction
{
    Pad,
    KeyDown,
    KeyUp,
    MouseDown,
    MouseMove,
    MouseUp,
    PadButton,
}
