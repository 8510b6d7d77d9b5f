using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Input;

/// <summary>
/// Input played into the window frame by frame, for runs with no hands on the controls (and no gamepad at all).
/// One change per line, <c>FRAME WHAT ...</c>, frames counted from 1; <c>#</c> starts a comment:
/// <code>
/// 10 pad 0.8 0        # the gamepad's left stick, x right and y down as the hardware reports it, held until changed
/// 10 key D down       # a key by its name, held until "up"
/// 10 button a         # a gamepad button pressed on that frame: a, b, start, up, down, left or right
/// 10 mouse 640 500 down
/// 12 mouse 720 500 move
/// 40 mouse 720 500 up
/// </code>
/// </summary>
internal sealed class InputScript
{
    private InputScript(List<ScriptEvent> events) => Events = events;

    /// <summary>In frame order; changes of one frame keep their order in the file.</summary>
    public IReadOnlyList<ScriptEvent> Events { get; }

    public static InputScript Parse(string text, out List<string> problems)
    {
        problems = [];
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            var words = (hash >= 0 ? line[..hash] : line).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }
            var problem = ParseLine(words, out var e);
            if (problem is null)
            {
                events.Add(e);
            }
            else
            {
                problems.Add($"line {i + 1}: {problem}");
            }
        }
        // A stable sort: the file's order within a frame is the order of the changes.
        return new InputScript([.. events.OrderBy(e => e.Frame)]);
    }

    private static string? ParseLine(string[] w, out ScriptEvent e)
    {
        e = default;
        if (!int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            return $"'{w[0]}' is not a frame number (1 or more)";
        }
        switch (w.Length > 1 ? w[1] : "")
        {
            case "pad" when w.Length == 4 && Number(w[2], out var x) && Number(w[3], out var y):
                e = new ScriptEvent(frame, ScriptAction.Pad, new Vector2(x, y), KeyboardKey.Null);
                return null;
            case "key" when w.Length == 4 && Enum.TryParse<KeyboardKey>(w[2], ignoreCase: true, out var key) && !int.TryParse(w[2], out _)
                && w[3] is "down" or "up":
                e = new ScriptEvent(frame, w[3] == "down" ? ScriptAction.KeyDown : ScriptAction.KeyUp, Vector2.Zero, key);
                return null;
            case "mouse" when w.Length == 5 && Number(w[2], out var mx) && Number(w[3], out var my) && w[4] is "down" or "move" or "up":
                var action = w[4] switch { "down" => ScriptAction.MouseDown, "up" => ScriptAction.MouseUp, _ => ScriptAction.MouseMove };
                e = new ScriptEvent(frame, action, new Vector2(mx, my), KeyboardKey.Null);
                return null;
            case "button" when w.Length == 3 && PadButton(w[2]) is GamepadButton button:
                e = new ScriptEvent(frame, ScriptAction.PadButton, Vector2.Zero, KeyboardKey.Null) { Button = button };
                return null;
            default:
                return "expected 'pad X Y', 'key NAME down|up', 'mouse X Y down|move|up' or 'button a|b|start|up|down|left|right' after the frame";
        }
    }

    private static GamepadButton? PadButton(string name) => name.ToLowerInvariant() switch
    {
        "a" => GamepadButton.RightFaceDown,
        "b" => GamepadButton.RightFaceRight,
        "start" => GamepadButton.MiddleRight,
        "up" => GamepadButton.LeftFaceUp,
        "down" => GamepadButton.LeftFaceDown,
        "left" => GamepadButton.LeftFaceLeft,
        "right" => GamepadButton.LeftFaceRight,
        _ => null,
    };

    private static bool Number(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
