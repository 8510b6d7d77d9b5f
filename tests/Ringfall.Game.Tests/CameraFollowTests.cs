/*
 * Checks that the camera keeps a fixed offset from its target and that its field of view suits the
 * window's shape. The first test builds a tiny scene with only a target and a camera, so the exact
 * positions can be worked out by hand; the others use the real arena. The window tests set the
 * screen size and then step one frame, because the angle is read only after a frame has run with
 * the new size.
 */
using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Content;
using Ringfall.Game.Player;

namespace Ringfall.Game.Tests;

public sealed class CameraFollowTests : GameTest
{
    [Fact]
    public void The_camera_stands_at_the_targets_position_plus_the_offset_and_keeps_its_orientation_then_stays_once_the_target_is_gone()
    {
        GameObject target = null!;
        CameraFollow follow = null!;
        // The objects are made inside this callback, so target and follow are filled in only once
        // the scene has been loaded.
        Runtime.RegisterScene(9, "Follow", scene =>
        {
            target = scene.CreateObject("Player");
            target.Transform.Position = new Vector3(3, 0, -2);
            var cam = scene.CreateObject("Camera");
            cam.Transform.EulerAngles = new Vector3(55, 0, 0);
            follow = cam.AddComponent<CameraFollow>();
            follow.target = target;
            follow.offset = new Vector3(0, 10, -6);
        });
        Host.Load(9);
        var orientation = follow.Transform.Rotation;

        Host.Step();
        Assert.True(follow.isPlayerAlive);
        // Target (3, 0, -2) plus offset (0, 10, -6) gives (3, 10, -8).
        Assert.Equal(new Vector3(3, 10, -8), follow.Transform.Position);

        target.Transform.Position = new Vector3(-4, 0, 7);
        Host.Step();
        Assert.Equal(new Vector3(-4, 10, 1), follow.Transform.Position);
        Assert.Equal(orientation, follow.Transform.Rotation);

        // An unchanged line count shows that the camera gets through frames without a target and
        // logs nothing about it.
        var linesBefore = Host.LogLines.Lines.Count;
        Scene.Destroy(target);
        Host.Step(3);
        Assert.False(follow.isPlayerAlive);
        Assert.Equal(new Vector3(-4, 10, 1), follow.Transform.Position);
        Assert.Equal(linesBefore, Host.LogLines.Lines.Count);
    }

    [Fact]
    public void The_arena_camera_follows_the_player_as_it_drives_and_frames_it_from_high_behind()
    {
        LoadArena();
        var camera = Scene.MainCamera!;
        var player = Player!.Transform;
        Assert.Equal(player.Position + ArenaCamera.Offset, camera.Transform.Position);

        // A push of length 1 with both parts non-zero, so the player moves along X and Z and the
        // camera has to follow on both axes.
        Runtime.Input.StickOverride = new Vector2(0.6f, 0.8f);
        Host.Run(1f);

        Assert.Equal(player.Position + ArenaCamera.Offset, camera.Transform.Position);
        // Looking down and forward at the player: it sits in the middle of the view.
        var toPlayer = Vector3.Normalize(player.Position + ArenaCamera.Aim - camera.Transform.Position);
        // Both vectors have length 1, so 0.9999 allows the view to be off the aim point by less
        // than one degree.
        Assert.True(Vector3.Dot(camera.Transform.Forward, toPlayer) > 0.9999f);
        Assert.InRange(camera.Transform.EulerAngles.X, 40f, 65f);
        Assert.Equal(0f, camera.Transform.EulerAngles.Y);

        Killer.KillPlayer();
        // Read after the kill and before the next frame, so any movement during the five steps
        // would show.
        var last = camera.Transform.Position;
        Host.Step(5);
        Assert.Equal(last, camera.Transform.Position);
        Assert.False(camera.GetComponent<CameraFollow>()!.isPlayerAlive);
    }

    /// <summary>Narrower windows than 16:9 keep its width in view; wider ones keep the authored angle.</summary>
    [Theory]
    [InlineData(1280, 720, 50f)]
    [InlineData(1920, 1080, 50f)]
    [InlineData(2560, 1080, 50f)]
    [InlineData(1024, 768, 63.74f)]
    [InlineData(800, 600, 63.74f)]
    [InlineData(1280, 1000, 65.86f)]
    public void The_arena_camera_keeps_a_16_by_9_width_in_view_at_any_window_size(int width, int height, float fieldOfView)
    {
        LoadArena();
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Host.Step();

        var camera = Scene.MainCamera!;
        // The field of view is vertical. For 1024 by 768 the 16:9 half width is tan 25° × 16/9 =
        // 0.829; divided by 4/3 that is 0.622, whose angle doubled is 63.74.
        Assert.Equal(fieldOfView, camera.FieldOfView, 1);
        // Dividing by 360 halves the angle and turns it into radians in one go. The result is the
        // half width seen at a distance of one unit.
        var halfWidth = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * width / height;
        Assert.True(halfWidth >= MathF.Tan(25f * MathF.PI / 180f) * 16f / 9f - 1e-4f);
    }

    /// <summary>Tall windows stop widening at the cap, and still show the fight round the player.</summary>
    [Theory]
    [InlineData(600, 1000)]
    [InlineData(720, 1280)]
    [InlineData(480, 1000)]
    public void A_tall_window_keeps_a_moderate_angle_and_the_players_surroundings_in_view(int width, int height)
    {
        LoadArena();
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Host.Step();

        var camera = Scene.MainCamera!;
        // A window this tall would need a wider angle than the cap to keep the 16:9 width, so only
        // the range is checked.
        Assert.InRange(camera.FieldOfView, 50f, CameraWidthFit.MaxFieldOfView);
        var distance = Vector3.Distance(camera.Transform.Position, Player!.Transform.Position + ArenaCamera.Aim);
        // Half the visible width at distance one, multiplied by the real distance, gives world
        // units to either side of the player.
        var halfWidthAtPlayer = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * width / height * distance;
        // A blade ring's reach is about three units: well inside, with room to see who is coming.
        Assert.True(halfWidthAtPlayer >= 6f, $"only {halfWidthAtPlayer:F1} units either side of the player");
    }
}
