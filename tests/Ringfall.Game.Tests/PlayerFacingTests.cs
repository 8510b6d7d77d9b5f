/*
 * Pins how the stick's direction becomes the heading of the player's mesh, by way of a looker
 * object whose angles PlayerMeshRotation reads. Two tests drive the stick in a loaded arena: one
 * checks the exact angles with a snapping rate, the other checks movement and facing with the
 * arena's own settings. The other two use BuildFacing, a bare scene in which the test writes the
 * looker's angles itself, so that the turning rule is tried apart from the stick.
 */
using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Content;
using Ringfall.Game.Player;

namespace Ringfall.Game.Tests;

public sealed class PlayerFacingTests : GameTest
{
    /// <summary>
    /// The arena's own stick, looker and mesh, with the correction set to 0 and a rate that snaps: the stick's
    /// direction gives the looker's reading, and the reading gives the mesh's heading.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 90f, -90f)]
    [InlineData(-1f, 0f, 0f, 270f, 90f)]
    [InlineData(0f, 1f, 270f, 90f, 180f)] // straight up: keys, or a drag straight up
    [InlineData(0.0001f, 1f, 270f, 90f, 180f)]
    [InlineData(-0.0001f, -1f, 90f, 270f, 0f)] // a hair left of straight down
    [InlineData(0f, -1f, 90f, 90f, 0f)]
    public void The_sticks_direction_sets_the_lookers_reading_and_the_meshs_heading(
        float h, float v, float lookerPitch, float lookerYaw, float heading)
    {
        LoadArena();
        var turn = Player!.GetComponent<PlayerMeshRotation>()!;
        turn.offset = 0f;
        // The share of the turn made in a step is rate times step time, at most 1, so at 1000 a
        // step of a millisecond or more lands on the heading at once.
        turn.RotationSpeed = 1000f;
        var looker = Scene.FindFirst<JoystickLooker>()!;
        Assert.Same(looker.GameObject, turn.looker);

        Runtime.Input.StickOverride = new Vector2(h, v);
        Host.Step(4);

        var reading = looker.Transform.EulerAngles;
        // Compared exactly, unlike the pitch, because the mesh turns only at a looker yaw of 90 or
        // 270; 89.9 already leaves it as it is.
        Assert.Equal(lookerYaw, reading.Y);
        AssertAngle(lookerPitch, reading.X, 0.01f);
        Assert.Equal(0f, reading.Z);
        var mesh = turn.objectToRotate!.Transform.EulerAngles;
        // With no correction the heading is pitch − 90 at yaw 90, and the negative of that at yaw
        // 270: pitch 270 at yaw 90 gives 180, and pitch 0 at yaw 270 gives 90.
        AssertAngle(heading, mesh.Y, 0.01f);
        AssertAngle(0f, mesh.X, 0.01f);
        AssertAngle(0f, mesh.Z, 0.01f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.6f, 0.8f)]
    [InlineData(-0.8f, -0.6f)]
    [InlineData(0.28f, -0.96f)]
    public void In_play_the_player_drives_where_the_stick_points_and_its_mesh_turns_to_face_that_way(float h, float v)
    {
        LoadArena();
        var player = Player!.Transform;
        var mesh = Player.GetComponent<PlayerMeshRotation>()!.objectToRotate!.Transform;
        var start = player.Position;

        Runtime.Input.StickOverride = new Vector2(h, v);
        Host.Run(0.6f);

        var wanted = Vector3.Normalize(new Vector3(h, 0, v));
        var moved = player.Position - start;
        // Height is dropped because the player is also pushed down. A dot product over 0.999
        // allows about 2.6 degrees between the two directions.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved with { Y = 0 }), wanted) > 0.999f, $"moved {moved}");
        Assert.True(Vector3.Dot(mesh.Forward, wanted) > 0.999f, $"facing {mesh.Forward}, pushed towards {wanted}");

        // Let go: the stick rests, the looker keeps its last reading and the mesh its heading.
        Runtime.Input.StickOverride = null;
        Host.Run(0.5f);
        Assert.True(Vector3.Dot(mesh.Forward, wanted) > 0.999f, $"facing {mesh.Forward} after letting go");
    }

    [Theory]
    [InlineData(89.9f)]
    [InlineData(0f)]
    [InlineData(270.1f)]
    public void A_looker_yaw_other_than_90_or_270_leaves_the_mesh_as_it_is(float yaw)
    {
        var (turn, looker, mesh) = BuildFacing(offset: 0f, rate: 1000f);
        // A pitch of 20 would mean a heading of −70 or 70, both far from 33, so at this rate any
        // turn would show.
        mesh.EulerAngles = new Vector3(0, 33, 0);
        var before = mesh.Rotation;
        looker.EulerAngles = new Vector3(20, yaw, 0);

        Host.Step(3, Runtime.Clock.FixedDeltaTime);

        Assert.Equal(before, mesh.Rotation);
        Assert.NotNull(turn);
    }

    /// <summary>Looker angles (30, 90, 0) or (30, 270, 20) with correction 10, from a mesh at rest, over one 0.02 s step.</summary>
    [Theory]
    [InlineData(90f, 0f, 50f, -50f, 0f)] // 50 × 0.02 = 1: snaps onto (0, 30 − 90 + 10, 0)
    [InlineData(90f, 0f, 400f, -50f, 0f)]
    [InlineData(270f, 20f, 50f, 50f, -20f)] // onto (0, −(30 − 90 + 10), −20)
    [InlineData(90f, 0f, 25f, -25f, 0f)] // half way
    [InlineData(90f, 0f, -5f, 0f, 0f)] // a negative rate is clamped to 0: no turn
    public void The_mesh_turns_by_the_clamped_rate_towards_the_heading(
        float lookerYaw, float lookerRoll, float rate, float expectedYaw, float expectedRoll)
    {
        var (_, looker, mesh) = BuildFacing(offset: 10f, rate);
        looker.EulerAngles = new Vector3(30, lookerYaw, lookerRoll);
        // A yaw that read back even slightly off 90 or 270 would leave the mesh still and look
        // like a wrong rate, so it is ruled out first.
        Assert.Equal(lookerYaw, looker.EulerAngles.Y);

        Host.Step(1, Runtime.Clock.FixedDeltaTime);

        var angles = mesh.EulerAngles;
        AssertAngle(0f, angles.X, 1e-3f);
        // A rate of 400 gives 400 × 0.02 = 8, which is cut to 1, so it ends on the same −50 as a
        // rate of 50 and does not overshoot.
        AssertAngle(expectedYaw, angles.Y, 1e-3f);
        AssertAngle(expectedRoll, angles.Z, 1e-3f);
    }

    /// <summary>
    /// The looker here is a plain object with no JoystickLooker, so nothing overwrites the angles a
    /// test gives it. The three results are assigned inside the scene's callback and are usable
    /// only once the scene has been built.
    /// </summary>
    private (PlayerMeshRotation Turn, Transform Looker, Transform Mesh) BuildFacing(float offset, float rate)
    {
        PlayerMeshRotation turn = null!;
        Transform looker = null!;
        Transform mesh = null!;
        Runtime.RegisterScene(9, "Facing", scene =>
        {
            looker = scene.CreateObject("Looker").Transform;
            var player = scene.CreateObject("Player");
            mesh = scene.CreateObject("Mesh", player.Transform).Transform;
            turn = player.AddComponent<PlayerMeshRotation>();
            turn.looker = looker.GameObject;
            turn.objectToRotate = mesh.GameObject;
            turn.offset = offset;
            turn.RotationSpeed = rate;
        });
        Host.Load(9);
        return (turn, looker, mesh);
    }

    private static void AssertAngle(float expected, float actual, float tolerance)
    {
        // Folds the difference into −180 to 180, so that angles a full turn apart count as equal:
        // expected −90 and actual 270 give 360 % 360 = 0, then 540 % 360 − 180 = 0.
        var d = MathF.Abs(((actual - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(d <= tolerance, $"expected {expected}, got {actual}");
    }
}
