using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Player;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

public sealed class PlayerMovementTests : GameTest
{
    private const float Frame = 0.02f;

    /// <summary>
    /// One 0.02 s frame at speed 5 (the stored cart's speed 5 times a factor of 1): the stick's axes along the
    /// player's own axes times speed and time, and 100 × dt² down, unless the floor or the round's end stops it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, false, true, 0f, -0.04f, 0f)]
    [InlineData(1f, 0f, 0f, false, true, 0.1f, -0.04f, 0f)]
    [InlineData(0f, 1f, 0f, false, true, 0f, -0.04f, 0.1f)]
    [InlineData(1f, 0f, 90f, false, true, 0f, -0.04f, -0.1f)] // turned a quarter right: its right is the world's −z
    [InlineData(0.6f, -0.8f, 0f, false, true, 0.06f, -0.04f, -0.08f)]
    [InlineData(1f, 0f, 0f, true, true, 0.1f, 0f, 0f)] // standing on the floor: the push down is stopped
    [InlineData(0f, 0f, 0f, true, true, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, false, false, 0f, 0f, 0f)] // after the round: the stick has no effect
    public void One_frame_moves_the_player_by_the_stick_at_its_speed_and_pushes_it_down(
        float h, float v, float yaw, bool onFloor, bool canMove, float dx, float dy, float dz)
    {
        Store.SetInt(PrefsKeys.CurrentFloaterID, 1);
        var (movement, stick) = BuildPlayer(onFloor, yaw);
        Host.Step(1, Frame);
        Assert.Equal(5f, movement.Speed);
        Assert.True(movement.canMove);
        Assert.Same(movement.GetComponent<CharacterController>(), movement.controller);

        stick.SetValue(new Vector2(h, v));
        movement.canMove = canMove;
        var before = movement.Transform.Position;
        Host.Step(1, Frame);

        var moved = movement.Transform.Position - before;
        var tolerance = onFloor ? movement.controller!.SkinWidth + 1e-4f : 1e-5f;
        Assert.True(Vector3.Distance(new Vector3(dx, dy, dz), moved) <= tolerance, $"moved {moved}");
        // The frame's velocity is rebuilt from the stick every frame, so the push down never builds up.
        Assert.Equal(-100f * Frame, movement.moveDirection.Y, 4);
    }

    [Fact]
    public void The_arena_player_runs_at_its_stored_carts_speed_times_the_factor()
    {
        Store.SetInt(PrefsKeys.CurrentFloaterID, 4);
        var round = LoadArena();

        Assert.Equal(Content.Carts[4].Speed * 0.35f, round.playerMovement!.Speed, 5);
    }

    private (PlayerMovement Movement, Joystick Stick) BuildPlayer(bool onFloor, float yaw)
    {
        PlayerMovement movement = null!;
        Joystick stick = null!;
        Runtime.RegisterScene(9, "Movement", scene =>
        {
            var data = scene.CreateObject("Carts").AddComponent<FloatersData>();
            data.Floaters = [new Floater { Speed = 3 }, new Floater { Speed = 5 }];
            data.multipler = 1f;
            if (onFloor)
            {
                var floor = scene.CreateObject("Floor");
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            }
            stick = scene.CreateObject("Stick").AddComponent<Joystick>();
            var player = scene.CreateObject("Player");
            player.Transform.Position = new Vector3(0, onFloor ? 0.01f : 10f, 0);
            player.Transform.EulerAngles = new Vector3(0, yaw, 0);
            var controller = player.AddComponent<CharacterController>();
            controller.Radius = 0.5f;
            controller.Height = 2f;
            controller.Center = new Vector3(0, 1, 0);
            movement = player.AddComponent<PlayerMovement>();
            movement.joystick = stick;
        });
        Host.Load(9);
        return (movement, stick);
    }
}
