/*
 * Runs ShakePosition on a camera in a GameHost and reads the camera's position after each step.
 * The tests cover how far a shake may go, that it ends exactly where the camera belongs, and how
 * it behaves when overlapped, paused, killed or started again. End positions are compared without
 * tolerance, so even a tiny leftover offset fails.
 */
using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tests.Physics;
using Ringfall.Engine.Tweening;

namespace Ringfall.Engine.Tests.Tweening;

/// <summary>Puts its object at a target's position plus an offset after every frame, as a following camera does.</summary>
internal sealed class FollowAfterFrame : Behaviour
{
    public Transform? Target { get; set; }
    public Vector3 Offset { get; set; }

    /// <summary>
    /// Sets the position outright, wiping any offset still in it from the frame before. Target must
    /// be set before the first step, as a null one throws here.
    /// </summary>
    protected internal override void LateUpdate() => Transform.Position = Target!.Position + Offset;
}

public class ShakeTests
{
    /// <summary>
    /// Away from the origin on each axis, so a shake that returned the camera to zero would be
    /// caught.
    /// </summary>
    private static readonly Vector3 s_start = new(1.5f, 10.25f, -6.125f);

    private static (GameHost Host, Transform Camera) CameraScene(ulong seed = 1)
    {
        var host = new GameHost(seed);
        var camera = host.Scene().Place("camera", s_start);
        return (host, camera.Transform);
    }

    [Theory]
    [InlineData(0.15f, 2f, 4, 90f, true)]
    [InlineData(0.5f, 1f, 10, 180f, false)]
    [InlineData(1f, 0.3f, 1, 0f, true)]
    public void A_shake_moves_the_camera_within_its_strength_and_returns_it_exactly(float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        var (host, camera) = CameraScene();

        var handle = camera.ShakePosition(duration, strength, vibrato, randomness, fadeOut);
        var farthest = 0f;
        // Counts sixty frames to the second and adds two to see the shake finished: 0.5 s gives
        // 32.
        var frames = (int)MathF.Ceiling(duration * 60f) + 2;
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            var offset = camera.LocalPosition - s_start;
            farthest = Math.Max(farthest, offset.Length());
            // Up to the full strength on each of three axes reaches the corner of a cube, strength
            // * √3, or about 3.46 for a strength of 2.
            Assert.True(offset.Length() <= strength * MathF.Sqrt(3f) + 1e-4f, $"frame {i}: {offset}");
        }

        // Without this a shake that did nothing would pass every other check.
        Assert.True(farthest > strength * 0.2f, $"it barely moved: {farthest}");
        Assert.False(handle.IsPlaying);
        Assert.Equal(s_start, camera.LocalPosition);
    }

    [Fact]
    public void A_second_shake_started_during_the_first_does_not_drift_the_camera()
    {
        var (host, camera) = CameraScene();

        camera.ShakePosition(0.3f, 2f, 6, 90f);
        host.Step(7);
        Assert.NotEqual(s_start, camera.LocalPosition);
        // The camera is off its start when this shake begins, and again at the third. One that
        // took the displaced position as its home would leave the camera there at the end.
        camera.ShakePosition(0.3f, 2f, 6, 90f);
        host.Step(7);
        camera.ShakePosition(0.1f, 1f, 3, 90f);
        host.Run(0.5f);

        Assert.Equal(s_start, camera.LocalPosition);
    }

    [Fact]
    public void Fading_out_the_jolts_shrink_towards_the_end()
    {
        var (host, camera) = CameraScene();

        camera.ShakePosition(1f, 1f, 10, 90f, fadeOut: true);
        var early = 0f;
        var late = 0f;
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            var size = (camera.LocalPosition - s_start).Length();
            // Compares the peaks of the first and last quarter, because any single frame may
            // happen to pass close to the centre.
            if (i < 15)
            {
                early = Math.Max(early, size);
            }
            else if (i >= 45)
            {
                late = Math.Max(late, size);
            }
        }

        Assert.True(late < early * 0.5f, $"early {early}, late {late}");
    }

    [Fact]
    public void A_camera_that_follows_its_target_is_shaken_around_where_it_follows_and_ends_there()
    {
        var (host, camera) = CameraScene();
        var player = host.Scene().Place("player", Vector3.Zero);
        player.With<StepMover>().PerStep = new Vector3(0.05f, 0f, 0f);
        var follow = camera.GameObject.AddComponent<FollowAfterFrame>();
        follow.Target = player.Transform;
        follow.Offset = new Vector3(0f, 10f, -6f);
        // Lets the follower place the camera before the shake starts, as it was created at another
        // position.
        host.Step(2);

        camera.ShakePosition(0.3f, 1f, 6, 90f);
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            // Worked out anew after each step because the player keeps moving; a shake tied to the
            // place where it began would fall behind.
            var wanted = player.Transform.Position + follow.Offset;
            Assert.True(Vector3.Distance(wanted, camera.Position) <= MathF.Sqrt(3f) + 1e-4f);
        }

        Assert.Equal(player.Transform.Position + follow.Offset, camera.Position);
    }

    [Fact]
    public void Paused_time_holds_the_shake_and_killing_it_returns_the_camera()
    {
        var (host, camera) = CameraScene();
        var handle = camera.ShakePosition(0.5f, 1f, 5, 90f);
        host.Step(5);
        var held = camera.LocalPosition;

        host.Runtime.Clock.TimeScale = 0f;
        // Thirty frames are as long as the whole shake, so it would have ended here if it ran on
        // unscaled time.
        host.Step(30);
        Assert.Equal(held, camera.LocalPosition);
        Assert.True(handle.IsPlaying);

        // No step follows, and time still stands, so Kill itself has to put the camera back.
        handle.Kill();
        Assert.False(handle.IsPlaying);
        Assert.Equal(s_start, camera.LocalPosition);
    }

    [Fact]
    public void The_same_seed_shakes_the_same_way()
    {
        static List<Vector3> Trace(ulong seed)
        {
            var (host, camera) = CameraScene(seed);
            camera.ShakePosition(0.2f, 2f, 4, 90f);
            var trace = new List<Vector3>();
            for (var i = 0; i < 12; i++)
            {
                host.Step();
                trace.Add(camera.LocalPosition);
            }
            return trace;
        }

        Assert.Equal(Trace(7), Trace(7));
        // Shows that the seed does reach the shake; a fixed pattern would satisfy the line above.
        Assert.NotEqual(Trace(7), Trace(8));
    }

    [Fact]
    public void A_shake_after_a_longer_one_has_ended_moves_as_the_same_shake_on_a_fresh_camera()
    {
        // A finished shake is started again for the next one: it must carry none of the longer one's jolts over.
        static List<Vector3> SecondShake(bool sameCamera)
        {
            var (host, camera) = CameraScene(3);
            // Both variants run this longer shake first, so the host's random draws have advanced
            // equally and only the choice of camera differs.
            camera.ShakePosition(0.3f, 3f, 9, 120f, fadeOut: false);
            host.Run(0.5f);
            // The second camera stands at the same start, so the two traces can be compared
            // position by position.
            var shaken = sameCamera ? camera : host.Scene().Place("second camera", s_start).Transform;
            shaken.ShakePosition(0.2f, 2f, 3, 90f);
            var trace = new List<Vector3>();
            for (var i = 0; i < 14; i++)
            {
                host.Step();
                trace.Add(shaken.LocalPosition);
            }
            return trace;
        }

        Assert.Equal(SecondShake(sameCamera: false), SecondShake(sameCamera: true));
    }
}
