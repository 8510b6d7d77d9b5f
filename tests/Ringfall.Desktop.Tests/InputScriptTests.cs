/*
 * Checks that a text script of timed input is parsed, reported on when malformed, and played back
 * over a real device. InputScript.Parse gives the events and a list of problems;
 * ScriptedInputDevice wraps a FakeInputDevice and moves on one frame with each BeginFrame call,
 * after which its state is read. The last test goes through LaunchCommandLine, where a script that
 * has problems or cannot be read stops the launch.
 */
using System.Numerics;
using Raylib_cs;
using Ringfall.Desktop.Input;
using Ringfall.Desktop.Launch;
using Ringfall.Desktop.Tests.Support;

namespace Ringfall.Desktop.Tests;

public class InputScriptTests
{
    /// <summary>
    /// Seven events, deliberately not in frame order, with a whole-line comment, a trailing comment
    /// and a key name in both cases.
    /// </summary>
    private const string Script = """
        # a drag, a key and the gamepad
        3 mouse 400 500 down
        3 mouse 460 500 move   # same frame: the press is where the drag started
        5 mouse 470 480 up
        2 key d down
        4 key D up
        6 pad 0.5 -1
        8 pad 0 0
        """;

    [Fact]
    public void A_script_plays_its_changes_from_their_frame_on_over_the_real_devices()
    {
        var script = InputScript.Parse(Script, out var problems);
        Assert.Empty(problems);
        // The events come out sorted by frame, and a frame may hold more than one.
        Assert.Equal([2, 3, 3, 4, 5, 6, 8], script.Events.Select(e => e.Frame));
        var real = new FakeInputDevice { MousePosition = new Vector2(1, 1), GamepadLeftStick = new Vector2(0.3f, 0) };
        real.Held.Add(KeyboardKey.W);
        var device = new ScriptedInputDevice(real, script);

        var frames = new List<string>();
        for (var frame = 1; frame <= 8; frame++)
        {
            // Has to come before the reads: the first call makes frame 1 current.
            device.BeginFrame();
            frames.Add($"{device.MousePosition} {device.MousePressed} {device.MouseDown} {device.MouseReleased} "
                + $"{device.IsKeyDown(KeyboardKey.D)} {device.NextKeyPressed()} {device.GamepadLeftStick}");
            // W is held on the real device and the script never mentions it, so it stays down
            // throughout.
            Assert.True(device.IsKeyDown(KeyboardKey.W));
        }

        // The real mouse and stick show through until the script first sets them, on frames 3 and
        // 6. After that the scripted value stays, so frame 8 reads 0, 0 and not the real 0.3.
        // Pressed, released and the next key last one frame, while down lasts from frame 3 until
        // the release on frame 5.
        Assert.Equal(
        [
            "<1, 1> False False False False Null <0.3, 0>",
            "<1, 1> False False False True D <0.3, 0>",
            "<460, 500> True True False True Null <0.3, 0>",
            "<460, 500> False True False False Null <0.3, 0>",
            "<470, 480> False False True False Null <0.3, 0>",
            "<470, 480> False False False False Null <0.5, -1>",
            "<470, 480> False False False False Null <0.5, -1>",
            "<470, 480> False False False False Null <0, 0>",
        ], frames);
    }

    [Fact]
    public void A_scripted_gamepad_button_is_pressed_on_its_frame_only()
    {
        var script = InputScript.Parse("2 button a\n2 button START\n3 button down\n", out var problems);
        Assert.Empty(problems);
        var device = new ScriptedInputDevice(new FakeInputDevice(), script);
        var frames = new List<string>();
        for (var frame = 1; frame <= 4; frame++)
        {
            device.BeginFrame();
            // Lists buttons in enum order, not script order, so the expected text does not depend
            // on which line came first.
            frames.Add(string.Join(",", Enum.GetValues<GamepadButton>().Where(device.GamepadButtonPressed)));
        }
        Assert.Equal(["", "RightFaceDown,MiddleRight", "LeftFaceDown", ""], frames);
    }

    /// <summary>
    /// Frames count from 1, and blank lines count towards the line number. A key given as the
    /// number 65 and a stick value of NaN are refused too, though plain enum and float parsing
    /// would accept them.
    /// </summary>
    [Theory]
    [InlineData("0 pad 1 0", "line 1: '0' is not a frame number")]
    [InlineData("\n\nx key A down", "line 3: 'x' is not a frame number")]
    [InlineData("5 pad 1", "line 1: expected 'pad X Y'")]
    [InlineData("5 key NoSuchKey down", "line 1: expected")]
    [InlineData("5 key 65 down", "line 1: expected")]
    [InlineData("5 mouse 1 2 click", "line 1: expected")]
    [InlineData("5 pad NaN 0", "line 1: expected")]
    [InlineData("5 button x", "line 1: expected")]
    [InlineData("5 button", "line 1: expected")]
    public void A_bad_line_is_reported_with_its_number(string text, string expected)
    {
        InputScript.Parse(text, out var problems);

        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_command_line_reads_the_script_and_refuses_one_it_cannot_use()
    {
        using var temp = new TempFolder();
        var good = temp.File("good.txt");
        File.WriteAllText(good, Script);
        var bad = temp.File("bad.txt");
        File.WriteAllText(bad, "1 pad 0 0\n2 jump\n");

        var parse = LaunchCommandLine.Parse(["--input", good], TextWriter.Null, TextWriter.Null);
        Assert.Equal(7, parse.Options!.Input!.Events.Count);

        // One bad line refuses the whole script, even though the line before it is valid.
        foreach (var (path, message) in new[] { (bad, "bad.txt, line 2: expected"), (temp.File("missing.txt"), "--input cannot read") })
        {
            var error = new StringWriter();
            var refused = LaunchCommandLine.Parse(["--input", path], TextWriter.Null, error);
            Assert.Equal(ExitCodes.BadArguments, refused.ExitCode);
            Assert.Contains(message, error.ToString());
        }
    }
}
