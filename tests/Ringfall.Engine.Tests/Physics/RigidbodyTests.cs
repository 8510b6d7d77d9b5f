/*
 * Exercises Rigidbody through a whole GameHost: each test builds a scene, applies a force,
 * velocity or moving pusher, steps the host, then checks where the bodies ended and how fast they
 * go. Where mass, force and step length are pinned down the expected speeds are exact sums;
 * elsewhere the checks are bounds taken from the geometry. Drop supplies the thrown pieces for
 * several of the tests, and SeededPile plays a whole scene so that two runs can be compared.
 */
using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Step length in seconds, passed explicitly where the expected speed or distance is worked out
    /// from it.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// The shape name picks the solid collider. A name outside these four matches no case and
    /// leaves the body with only its trigger, so a new shape in Throws needs a case here too.
    /// </summary>
    private static Rigidbody Drop(Scene scene, string shape, Vector3 position, float yaw)
    {
        var go = scene.Place("drop " + shape, position, Rotations.FromEuler(0f, yaw, 0f));
        switch (shape)
        {
            case "box": go.AddBox(new Vector3(0.5f)); break;
            case "sphere": go.AddSphere(0.25f); break;
            case "coin": go.AddCylinder(0.3f, 0.1f); break;
            case "capsule": go.AddCapsule(0.2f, 0.8f); break;
        }
        // A pick-up trigger on the drop itself, as the game's drops carry.
        go.AddSphere(0.6f, trigger: true);
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Four shapes by five yaws give 20 cases. The first four yaws throw along an axis, while 45
    /// sends the drop diagonally.
    /// </summary>
    public static TheoryData<string, float> Throws()
    {
        var data = new TheoryData<string, float>();
        foreach (var shape in new[] { "box", "sphere", "coin", "capsule" })
        {
            foreach (var yaw in new[] { 0f, 90f, 180f, 270f, 45f })
            {
                data.Add(shape, yaw);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_drop_thrown_with_force_750_lands_and_rests_on_the_floor_inside_the_walls(string shape, float yaw)
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: 6f);
        host.Step(1);
        var drop = Drop(scene, shape, new Vector3(1f, 0.6f, -1f), yaw);
        drop.AddForce(drop.Transform.Forward * 750f);

        // Extremes are gathered on every frame, so a drop that dips through the floor or a wall
        // and is pushed back out still fails.
        var lowest = float.MaxValue;
        var widest = 0f;
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            host.Step();
            var p = drop.Transform.Position;
            lowest = Math.Min(lowest, p.Y);
            widest = Math.Max(widest, Math.Max(Math.Abs(p.X), Math.Abs(p.Z)));
        }

        Assert.True(lowest > 0f, $"dipped to {lowest}");
        Assert.True(widest < 6f, $"reached {widest} against walls at 6");
        // Wide enough for each shape's resting height: a coin lying flat has its centre at 0.05, a
        // box or sphere at 0.25.
        Assert.InRange(drop.Transform.Position.Y, 0.03f, 0.6f);
        Assert.True(drop.Velocity.Length() < 0.05f, $"still moving at {drop.Velocity}");
        // Low speed alone would not pass; the body must also have been put to sleep.
        Assert.True(drop.IsSleeping);
    }

    [Fact]
    public void A_bouncy_ball_comes_back_off_a_wall()
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: 4f);
        host.Step(1);
        var drop = Drop(scene, "sphere", new Vector3(0f, 1f, 0f), 90f);
        // This drop carries two sphere colliders, the solid of radius 0.25 added before the
        // trigger of 0.6. The bounce depends on the solid one having this value.
        drop.GetComponent<SphereCollider>()!.Bounciness = 0.8f;
        // With no gravity the ball keeps clear of the floor, so the wall alone turns it round.
        drop.UseGravity = false;
        drop.AddForce(drop.Transform.Forward * 300f);

        var farthest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            host.Step();
            farthest = Math.Max(farthest, drop.Transform.Position.X);
        }

        // The wall's face is at 4 and the radius is 0.25, so contact comes with the centre at
        // 3.75. Positions are sampled only after each host step, hence a range around it.
        Assert.InRange(farthest, 3.6f, 3.9f);
        Assert.True(drop.Velocity.X < -3f, $"velocity after the bounce {drop.Velocity}");
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.02f)]
    public void A_fast_small_piece_never_skips_through_a_thin_wall(float thickness)
    {
        // At 40 units a second a step of 0.02 s covers 0.8, far more than the wall's thickness or
        // the pellet's width of 0.2. Testing for overlap only at the end of such a step could miss
        // the wall.
        var host = new GameHost();
        var scene = host.Scene();
        scene.Place("wall", new Vector3(5f, 0f, 0f)).AddBox(new Vector3(thickness, 4f, 4f));
        var go = scene.Place("pellet", Vector3.Zero);
        go.AddSphere(0.1f);
        var pellet = go.AddComponent<Rigidbody>();
        pellet.UseGravity = false;
        pellet.Velocity = new Vector3(40f, 0f, 0f);

        for (var frame = 0; frame < 60; frame++)
        {
            host.Step();
            // Checked against the wall's middle plane on every frame, so passing through and
            // coming back also fails.
            Assert.True(go.Transform.Position.X < 5f, $"frame {frame}: at {go.Transform.Position}");
        }
    }

    /// <summary>
    /// With a force of 10, mass 2 and one step of 0.02 s: Force gives 10 × 0.02 / 2 = 0.1,
    /// Acceleration ignores mass for 0.2, Impulse ignores time for 10 / 2 = 5, and VelocityChange
    /// ignores both for 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void A_force_acts_for_one_step_only(ForceMode mode, float expectedSpeed)
    {
        var host = new GameHost();
        var go = host.Scene().Place("piece", new Vector3(0f, 5f, 0f));
        go.AddBox(Vector3.One);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.UseGravity = false;
        body.Drag = 0f;

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        host.Step(1, Step);
        Assert.Equal(expectedSpeed, body.Velocity.X, expectedSpeed * 1e-3f);

        // Five further steps with no new force must leave the speed alone; a force that lingered
        // would keep raising it.
        host.Step(5, Step);
        Assert.Equal(expectedSpeed, body.Velocity.X, expectedSpeed * 1e-3f);
        // Six full steps of travel are expected, so the first step already moves the body at its
        // new speed: 0.1 × 6 × 0.02 = 0.012 for Force.
        Assert.Equal(expectedSpeed * 6 * Step, go.Transform.Position.X, expectedSpeed * 6 * Step * 0.02f);
    }

    [Fact]
    public void An_explosion_pushes_pieces_away_from_its_centre_weaker_with_distance()
    {
        var host = new GameHost();
        var scene = host.Scene();
        var pieces = new[] { 0.5f, 1.5f, 3f }.Select(d =>
        {
            // Level with the blast's centre, so the push is purely along X.
            var go = scene.Place($"piece {d}", new Vector3(d, 5f, 0f));
            go.AddBox(new Vector3(0.2f));
            var rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Drag = 0f;
            return rb;
        }).ToArray();

        foreach (var rb in pieces)
        {
            rb.AddExplosionForce(100f, new Vector3(0f, 5f, 0f), 2f);
        }
        host.Step(1, Step);

        // Force over one step on mass 1: 100 × 0.02 × (1 − d / 2).
        Assert.Equal(1.5f, pieces[0].Velocity.X, 0.01f);
        Assert.Equal(0.5f, pieces[1].Velocity.X, 0.01f);
        // At distance 3 the formula would give -1, a pull inward; beyond the radius of 2 the push
        // must be nothing.
        Assert.Equal(0f, pieces[2].Velocity.Length(), 1e-6f);
        Assert.Equal(0f, pieces[0].Velocity.Y, 1e-4f);
    }

    [Fact]
    public void Debris_on_the_floor_blown_apart_ends_farther_apart()
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: 6f);
        var centre = new Vector3(0f, 0.25f, 0f);
        var offsets = new[] { new Vector3(0.3f, 0f, 0f), new Vector3(-0.3f, 0f, 0f), new Vector3(0f, 0f, 0.3f), new Vector3(0f, 0f, -0.3f) };
        var pieces = offsets.Select((o, i) =>
        {
            var go = scene.Place($"piece {i}", centre + o);
            go.AddBox(new Vector3(0.25f));
            return go.AddComponent<Rigidbody>();
        }).ToArray();
        host.Step(1);

        foreach (var rb in pieces)
        {
            rb.AddExplosionForce(40f, centre, 1f);
        }
        host.Run(2f);

        for (var i = 0; i < pieces.Length; i++)
        {
            // Travel is projected on the piece's own outward direction, which is horizontal, so
            // falling or sliding sideways does not count.
            var moved = pieces[i].Transform.Position - (centre + offsets[i]);
            Assert.True(Vector3.Dot(moved, Vector3.Normalize(offsets[i])) > 0.05f, $"piece {i} moved {moved}");
        }
    }

    /// <summary>
    /// The seed fixes the pile through the host's own generator. Each drop draws x, y, z and then
    /// yaw, so reordering or adding a draw changes every later drop.
    /// </summary>
    private static Vector3[] SeededPile(ulong seed)
    {
        var host = new GameHost(seed);
        var scene = host.Scene();
        scene.Arena(half: 5f);
        var random = host.Runtime.Random;
        var drops = new List<Rigidbody>();
        for (var i = 0; i < 30; i++)
        {
            var position = new Vector3(random.Range(-4f, 4f), random.Range(0.5f, 3f), random.Range(-4f, 4f));
            var drop = Drop(scene, i % 2 == 0 ? "box" : "sphere", position, random.Range(0f, 360f));
            drop.AddForce(drop.Transform.Forward * 750f);
            drops.Add(drop);
        }
        host.Run(3f);
        return drops.Select(d => d.Transform.Position).ToArray();
    }

    [Fact]
    public void Two_runs_of_the_same_seeded_scene_end_in_identical_positions()
    {
        var first = SeededPile(42);

        // Equality is exact, with no tolerance. The run with seed 43 guards against a pile that
        // ignores its seed, which would pass the first check trivially.
        Assert.Equal(first, SeededPile(42));
        Assert.NotEqual(first, SeededPile(43));
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_pushes_a_resting_piece()
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: 6f);
        var piece = Drop(scene, "box", new Vector3(0f, 0.25f, 0f), 0f);
        var pusher = scene.Place("pusher", new Vector3(-2f, 0.5f, 0f));
        pusher.AddBox(new Vector3(0.5f, 1f, 2f));
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        pusher.With<StepMover>().PerStep = new Vector3(0.05f, 0f, 0f);

        host.Run(1.5f);

        // A pusher that never moved would satisfy this too, as it starts at -2 behind the piece;
        // the next check requires that the piece was really shifted.
        Assert.True(piece.Transform.Position.X > pusher.Transform.Position.X, "the piece stays ahead of the pusher");
        Assert.True(piece.Transform.Position.X > 0.3f, $"piece at {piece.Transform.Position}");
    }

    [Fact]
    public void A_body_whose_volume_is_off_centre_rests_with_that_volume_on_the_floor()
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: 6f);
        var go = scene.Place("crate", new Vector3(0f, 2f, 0f));
        var box = go.AddBox(new Vector3(1f, 1f, 1f));
        // Lifting a box of height 1 by 0.5 puts its underside at the object's origin, so both must
        // come to rest at 0. Were the offset ignored, the origin would settle at 0.5.
        box.Center = new Vector3(0f, 0.5f, 0f);
        go.AddComponent<Rigidbody>();

        host.Run(4f);

        Assert.Equal(0f, box.Bounds.Min.Y, 0.03f);
        Assert.Equal(0f, go.Transform.Position.Y, 0.03f);
    }
}
