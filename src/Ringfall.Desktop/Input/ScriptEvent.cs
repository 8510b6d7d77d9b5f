using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Input;

/// <summary>One scripted input change, acting from the start of <see cref="Frame"/> on (the first frame is 1).</summary>
internal readonly record struct ScriptEvent(int Frame, ScriptAction Action, Vector2 Point, KeyboardKey Key)
{
    /// <summary>The gamepad button of a <see cref="ScriptAction.PadButton"/> line.</summary>
    public GamepadButton Button { get; init; }
}
