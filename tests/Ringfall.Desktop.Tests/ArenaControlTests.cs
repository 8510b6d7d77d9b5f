/*
 * Drives an arena scene through the same chain for each input kind: a device, an InputFeeder, a
 * FrameStepper and the session's runtime. One frame runs before the player, its mesh and the stick
 * are looked up. The input is then applied, a frame takes it in, a mouse press is turned into a
 * drag, and forty more frames let the player travel. The distance, heading, facing and camera
 * position are checked at the end.
 */
using System.Numerics;
using Raylib_cs;
using Ringfall.Desktop.Input;
using Ringfall.Desktop.Launch;
using Ringfall.Desktop.Tests.Support;
using Ringfall.Engine.UI;
using Ringfall.Game.Combatants;
using Ringfall.Game.Content;
using Ringfall.Game.Player;

namespace Ringfall.Desktop.Tests;

/// <summary>A real arena played through the window's input path: the mouse, the keys, a gamepad's stick, a script.</summary>
public class ArenaControlTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// The expected x and z are the input's direction scaled to length 1, with y negated because it
    /// grows downwards on screen and on the pad. The drag (60, -45) is 75 long and gives (0.8,
    /// 0.6); the stick (-0.9, -0.4) is about 0.985 long and gives (-0.914, 0.406).
    /// </summary>
    [Theory]
    [InlineData("mouse", 0.8f, 0.6f)]
    [InlineData("mouse straight up", 0f, 1f)]
    [InlineData("keys", 0.70710677f, 0.70710677f)]
    [InlineData("keys down", 0f, -1f)]
    [InlineData("gamepad", -0.9138115f, 0.4061385f)]
    [InlineData("script", 0.31622776f, -0.9486833f)]
    public void The_player_drives_where_the_input_points_and_faces_that_way(string how, float x, float z)
    {
        using var temp = new TempFolder();
        using var session = GameSession.Start(new LaunchOptions(DataDir: temp.Path, Seed: 3, Scene: 1), TextWriter.Null, logToConsole: false, out _)!;
        var fake = new FakeInputDevice();
        IInputDevice device = how == "script" ? new ScriptedInputDevice(fake, InputScript.Parse("2 pad 0.3 0.9", out _)) : fake;
        var stepper = new FrameStepper(session.Runtime, new InputFeeder(device));
        stepper.Step(FrameStepper.FixedFrameSeconds, Width, Height);
        var scene = session.Runtime.ActiveScene;
        var player = scene.FindFirst<PlayerStats>()!.Transform;
        var mesh = player.GameObject.GetComponent<PlayerMeshRotation>()!.objectToRotate!.Transform;
        var ring = scene.FindFirst<Joystick>()!.Base!;
        var start = player.Position;

        var press = new Vector2(900, 500);
        // The script case has no branch here because its wrapped device supplies the stick by
        // itself.
        switch (how)
        {
            case "mouse" or "mouse straight up":
                // Anywhere in the lower two thirds, far from where the stick waits.
                fake.PressMouse(press);
                break;
            case "keys":
                fake.Held.UnionWith([KeyboardKey.D, KeyboardKey.W]);
                break;
            case "keys down":
                fake.Held.Add(KeyboardKey.Down);
                break;
            case "gamepad":
                fake.GamepadLeftStick = new Vector2(-0.9f, -0.4f);
                break;
        }
        stepper.Step(FrameStepper.FixedFrameSeconds, Width, Height);
        fake.ClearEdges();
        // The ring has to sit under the press before the drag starts, since the push is measured
        // from there; the drag is therefore set after the frame that handled the press.
        if (how.StartsWith("mouse", StringComparison.Ordinal))
        {
            Assert.True(Vector2.Distance(press, ring.ScreenRect.Center) < 0.01f, $"the stick's ring is at {ring.ScreenRect.Center}");
            fake.MousePosition = press + (how == "mouse" ? new Vector2(60, -45) : new Vector2(0, -90));
        }
        for (var i = 0; i < 40; i++)
        {
            stepper.Step(FrameStepper.FixedFrameSeconds, Width, Height);
        }

        var wanted = new Vector3(x, 0, z);
        var moved = player.Position - start;
        Assert.True(moved.Length() > 1.5f, $"moved only {moved}");
        // Height is dropped before normalising, so ground unevenness cannot tilt the heading. A
        // dot product above 0.999 allows an error of about 2.6 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved with { Y = 0 }), wanted) > 0.999f, $"moved {moved}, pushed towards {wanted}");
        Assert.True(Vector3.Dot(mesh.Forward, wanted) > 0.999f, $"facing {mesh.Forward}, pushed towards {wanted}");
        Assert.Equal(player.Position + ArenaCamera.Offset, scene.MainCamera!.Transform.Position);
    }
}
