/*
 * Drives a CharacterController against floors, walls, crates, triggers and overlapping blocks, and
 * checks where it ends up. WalkEveryFrame calls Move once per update and records the position and
 * the collision sides, which the tests read after stepping the host. WallScene builds the usual
 * setting and steps once before it adds the walker; tests with other needs build their own scene
 * in the same order. Velocity is set afterwards, and the final position is compared with the
 * wall's face less the capsule's radius, allowing a small gap but next to no overlap.
 */
using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>Moves its controller every frame like the player's movement: a horizontal velocity plus a small push down.</summary>
internal sealed class WalkEveryFrame : Behaviour
{
    /// <summary>
    /// In units a second; left at zero, the character is only pressed down.
    /// </summary>
    public Vector3 Velocity { get; set; }
    /// <summary>
    /// Multiplied by the frame time twice, once into the velocity and once into the move, so at 60
    /// frames a second it presses down 100 / 3600, about 0.028 units a frame.
    /// </summary>
    public float DownPush { get; set; } = 100f;
    public List<Vector3> Positions { get; } = [];
    /// <summary>
    /// Holds the last move's result only; each update overwrites it.
    /// </summary>
    public CollisionSides LastFlags { get; private set; }

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        var move = Velocity;
        move.Y -= DownPush * dt;
        // The controller must be on the same object, or this throws. The position is recorded
        // after the move, so an entry is where that frame left the character.
        LastFlags = GetComponent<CharacterController>()!.Move(move * dt);
        Positions.Add(Transform.Position);
    }
}

public class CharacterControllerTests
{
    private const float Radius = 0.5f;
    private const float WallFace = 4.95f;

    /// <summary>A floor at y = 0, a wall whose near face is at x = 4.95 and a character standing at the origin.</summary>
    private static (GameHost Host, WalkEveryFrame Walker, CharacterController Controller) WallScene(float wallThickness = 0.1f)
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Place("floor", new Vector3(0f, -0.5f, 0f)).AddBox(new Vector3(100f, 1f, 100f));
        // The centre is set back by half the thickness, so the near face stays at WallFace however
        // thin the wall is.
        scene.Place("wall", new Vector3(WallFace + wallThickness * 0.5f, 1.5f, 0f)).AddBox(new Vector3(wallThickness, 3f, 100f));
        // With a height of 2 the capsule's bottom starts 0.2 above the floor, so the down push has
        // to bring it to rest.
        var player = scene.Place("player", new Vector3(0f, 1.2f, 0f));
        var controller = player.AddComponent<CharacterController>();
        controller.Radius = Radius;
        controller.Height = 2f;
        host.Step(1);
        return (host, player.With<WalkEveryFrame>(), controller);
    }

    [Fact]
    public void Pressed_down_it_stands_on_the_floor_and_is_grounded()
    {
        var (host, walker, controller) = WallScene();

        // At about 0.028 units a frame the 0.2 drop takes some eight frames, leaving the rest to
        // show that it stays down.
        host.Step(30);

        Assert.True(controller.IsGrounded);
        Assert.Equal(CollisionSides.Below, walker.LastFlags);
        // Capsule bottom at most a skin's width above the floor, never in it.
        Assert.InRange(controller.Transform.Position.Y, 1f, 1f + controller.SkinWidth + 1e-4f);
        // Compared exactly: pressing down must not drift it sideways at all.
        Assert.Equal(Vector3.Zero, controller.Transform.Position with { Y = 0f });
    }

    [Fact]
    public void Head_on_it_stops_flat_against_the_wall()
    {
        var (host, walker, controller) = WallScene();
        walker.Velocity = new Vector3(10f, 0f, 0f);

        host.Run(2f);

        var p = controller.Transform.Position;
        // The centre must stop between 4.42 and 4.45: touching or just short of the wall, never in
        // it.
        Assert.InRange(p.X, WallFace - Radius - 0.03f, WallFace - Radius);
        Assert.Equal(0f, p.Z, 4);
        Assert.Equal(CollisionSides.Sides | CollisionSides.Below, walker.LastFlags);
        // Half a second of frames at the same x shows that it rests against the wall rather than
        // bouncing or creeping.
        var last = walker.Positions.TakeLast(30).ToList();
        Assert.All(last, q => Assert.Equal(p.X, q.X, 4));
    }

    [Fact]
    public void At_a_shallow_angle_it_slides_along_the_wall()
    {
        var (host, walker, controller) = WallScene();
        // 20 degrees off the wall's direction, heading into it.
        var angle = 20f * MathF.PI / 180f;
        walker.Velocity = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 10f;

        host.Run(3f);

        var p = controller.Transform.Position;
        Assert.InRange(p.X, WallFace - Radius - 0.03f, WallFace - Radius);
        // It reaches the wall after about 1.3 s and then keeps the speed along it: about 28 units in 3 s.
        Assert.InRange(p.Z, 27f, 28.3f);
        var tail = walker.Positions.TakeLast(10).ToList();
        // Ten positions span nine frames of 1/60 s.
        var alongWall = (tail[^1].Z - tail[0].Z) / (9f / 60f);
        // Only the part of the speed into the wall may be lost; the part along it, 10 × cos 20° or
        // about 9.4, must remain.
        Assert.Equal(10f * MathF.Cos(angle), alongWall, 0.1f);
    }

    [Theory]
    [InlineData(60f, 0.1f)]
    [InlineData(15f, 0.1f)]
    [InlineData(15f, 0.01f)]
    [InlineData(10f, 0.05f)]
    public void It_never_passes_through_a_wall_at_ten_units_a_second(float framesPerSecond, float wallThickness)
    {
        var (host, walker, controller) = WallScene(wallThickness);
        walker.Velocity = new Vector3(10f, 0f, 2f);

        for (var frame = 0; frame < framesPerSecond * 3; frame++)
        {
            // At 10 frames a second one move is a whole unit long, twenty times the 0.05 wall, so
            // testing only the end of the move would miss it. Checking after each frame catches a
            // crossing as it happens.
            host.Step(1, 1f / framesPerSecond);
            Assert.True(controller.Transform.Position.X <= WallFace - Radius + 1e-4f, $"frame {frame}: {controller.Transform.Position}");
        }
        // Shows that it did reach the wall, without which the check above would pass for a
        // character that never moved.
        Assert.True(controller.Transform.Position.X > WallFace - Radius - 0.05f);
    }

    [Fact]
    public void It_slides_round_a_turned_obstacle_instead_of_sticking()
    {
        var (host, walker, controller) = WallScene();
        // Turned 45 degrees, the crate points a corner at the walker at x = 1.79, z = 0.3. The
        // walk along z = 0 meets the face on the -z side of that corner, so sliding leads towards
        // -z.
        host.Scene().Place("crate", new Vector3(2.5f, 0.5f, 0.3f), Rotations.FromEuler(0f, 45f, 0f)).AddBox(new Vector3(1f, 1f, 1f));
        host.Step(1);
        walker.Velocity = new Vector3(4f, 0f, 0f);

        host.Run(1.5f);

        var p = controller.Transform.Position;
        // 3.2 is about where the crate's far corner lies, so reaching it means the obstacle has
        // been passed.
        Assert.True(p.X > 3.2f, $"stuck at {p}");
        Assert.True(p.Z < -0.3f, $"it went round the crate's near corner: {p}");
    }

    [Fact]
    public void Triggers_do_not_block_it_but_hear_it_pass()
    {
        var (host, walker, controller) = WallScene();
        var bonus = host.Scene().Place("bonus", new Vector3(2f, 1f, 0f));
        bonus.AddBox(Vector3.One, trigger: true);
        var log = bonus.With<TriggerLog>();
        walker.Velocity = new Vector3(3f, 0f, 0f);

        host.Run(1f);

        // The trigger's far side is at x = 2.5, so the character has gone right into it and not
        // stopped at its face.
        Assert.True(controller.Transform.Position.X > 2.5f);
        Assert.Equal(1, log.Count(TriggerPhase.Enter, "player"));
    }

    [Fact]
    public void Walls_on_a_layer_that_does_not_meet_it_are_walked_through()
    {
        var (host, walker, controller) = WallScene();
        host.Scene().FindObject("wall")!.Layer = 3;
        controller.GameObject.Layer = 4;
        // Only the pair 3 and 4 is switched off; the wall and the character are the two objects
        // put on those layers.
        host.Runtime.LayerMatrix.SetMeet(3, 4, false);
        walker.Velocity = new Vector3(10f, 0f, 0f);

        host.Run(1f);

        // The wall's back is at 5.05, so beyond 6 the whole capsule is clear of it.
        Assert.True(controller.Transform.Position.X > 6f);
    }
    [Fact]
    public void Walking_over_the_floor_it_rests_on_never_sticks_wherever_it_starts()
    {
        // A sweep that starts touching the floor can report it as a hit although the walk runs along it; at some
        // places on a wide floor that used to stop the walk dead.
        var stuck = new List<string>();
        // The uneven spacings, 2.3 and 2.9, give 99 starting places. Each gets its own host, so
        // nothing carries over from one walk to the next.
        for (var x = -12f; x <= 12f; x += 2.3f)
        {
            for (var z = -12f; z <= 12f; z += 2.9f)
            {
                var host = new GameHost();
                var scene = host.Scene();
                scene.Place("floor", new Vector3(0f, -0.25f, 0f)).AddBox(new Vector3(30f, 0.5f, 30f));
                var player = scene.Place("player", new Vector3(x, 0f, z));
                var controller = player.AddComponent<CharacterController>();
                controller.Radius = 0.7f;
                controller.Height = 2.2f;
                // Half the height, which puts the capsule's bottom at the object's position: it
                // starts exactly touching the floor's top at y = 0.
                controller.Center = new Vector3(0, 1.1f, 0);
                var walker = player.With<WalkEveryFrame>();
                walker.Velocity = new Vector3(3.5f, 0, 0);

                host.Step(30);

                var moved = player.Transform.Position - new Vector3(x, 0f, z);
                // Thirty frames are half a second, so an unhindered walk covers 3.5 × 0.5 = 1.75
                // along x. Failures are collected so that one run names every bad place.
                if (MathF.Abs(moved.X - 3.5f * 0.5f) > 1e-3f || MathF.Abs(moved.Y) > 0.02f || MathF.Abs(moved.Z) > 1e-4f)
                {
                    stuck.Add($"from ({x}, {z}): moved {moved}");
                }
            }
        }
        Assert.True(stuck.Count == 0, string.Join("\n", stuck));
    }
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(1.2f)]
    public void Started_inside_a_block_it_is_pushed_out_by_the_near_side_and_then_stopped_by_the_next_wall(float depth)
    {
        // Deep starts push it farther than one move's reach, so its later boxes look past what the move first gathered.
        var host = new GameHost();
        var scene = host.Scene();
        scene.Place("floor", new Vector3(0f, -0.5f, 0f)).AddBox(new Vector3(100f, 1f, 100f));
        // The block fills x from 0 to 4, so depth is how far the capsule's centre lies behind its
        // near face. From 1.2 the way out is 1.7 units, depth plus radius.
        scene.Place("block", new Vector3(2f, 1.5f, 0f)).AddBox(new Vector3(4f, 3f, 4f));
        scene.Place("wall", new Vector3(-3.05f, 1.5f, 0f)).AddBox(new Vector3(0.1f, 3f, 100f));
        var player = scene.Place("player", new Vector3(depth, 1.2f, 0f));
        var controller = player.AddComponent<CharacterController>();
        controller.Radius = Radius;
        controller.Height = 2f;
        host.Step(1);
        var walker = player.With<WalkEveryFrame>();

        // A single frame with no walking: the push out must be complete after one move, before the
        // walk to the next wall starts.
        host.Step(1);
        var outAt = controller.Transform.Position.X;
        walker.Velocity = new Vector3(-10f, 0f, 0f);
        host.Run(1f);

        Assert.InRange(outAt, -Radius - 0.03f, -Radius);
        // The wall's near face is at x = -3, so the centre stops between -2.5 and -2.47.
        Assert.InRange(controller.Transform.Position.X, -3f + Radius, -3f + Radius + 0.03f);
    }

    /// <summary>Which transform moves an arena piece after the world has seen it still.</summary>
    public enum PieceMove
    {
        Itself,
        /// <summary>
        /// The wall's own local position stays as it was; only its place in the world changes.
        /// </summary>
        Parent,
        ParentTurned,
    }

    [Theory]
    [InlineData(PieceMove.Itself)]
    [InlineData(PieceMove.Parent)]
    [InlineData(PieceMove.ParentTurned)]
    public void A_wall_moved_after_it_was_seen_still_stops_it_where_it_now_stands(PieceMove move)
    {
        // Two pieces under one holder, the wall in the way listed second: a sync that marks the holder as seen
        // while handling the first piece would leave the wall where it was.
        var host = new GameHost();
        var scene = host.Scene();
        scene.Place("floor", new Vector3(0f, -0.5f, 0f)).AddBox(new Vector3(100f, 1f, 100f));
        // At the origin and unturned, so the pieces' local positions are also their world
        // positions until the holder moves.
        var holder = scene.Place("pieces", Vector3.Zero);
        scene.Place("pillar", new Vector3(-20f, 1.5f, -20f), parent: holder.Transform).AddBox(new Vector3(1f, 3f, 1f));
        var wall = scene.Place("wall", new Vector3(WallFace + 0.05f, 1.5f, 0f), parent: holder.Transform);
        wall.AddBox(new Vector3(0.1f, 3f, 100f));
        var player = scene.Place("player", new Vector3(0f, 1.2f, 0f));
        var controller = player.AddComponent<CharacterController>();
        controller.Radius = Radius;
        controller.Height = 2f;
        // The pieces must stand still for some steps before the move, since the test is about a
        // wall the world has already seen at rest.
        host.Step(5);

        const float Shift = 2f;
        switch (move)
        {
            case PieceMove.Itself:
                wall.Transform.LocalPosition += new Vector3(Shift, 0f, 0f);
                break;
            case PieceMove.Parent:
                holder.Transform.LocalPosition = new Vector3(Shift, 0f, 0f);
                break;
            case PieceMove.ParentTurned:
                // Half a turn about the origin puts the wall's face at -4.95: walking -x meets it there.
                holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                break;
        }
        var walker = player.With<WalkEveryFrame>();
        // Multiplying by the heading mirrors the turned case, so one range serves all three: up to
        // 4.45 turned, up to 6.45 shifted.
        var heading = move == PieceMove.ParentTurned ? -1f : 1f;
        walker.Velocity = new Vector3(10f * heading, 0f, 0f);

        host.Run(2f);

        var face = move == PieceMove.ParentTurned ? WallFace : WallFace + Shift;
        var reached = controller.Transform.Position.X * heading;
        Assert.InRange(reached, face - Radius - 0.03f, face - Radius);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    public void Characters_of_different_sizes_walking_into_one_wall_each_stop_at_their_own_radius(float leanDegrees)
    {
        // Both moves share one probe; a lean about the walking axis keeps the face where it is but takes the wall
        // from the closed-form tests to the library's.
        var host = new GameHost();
        var scene = host.Scene();
        scene.Place("floor", new Vector3(0f, -0.5f, 0f)).AddBox(new Vector3(100f, 1f, 100f));
        // The lean turns the wall about x, the direction its face looks along, so the face stays
        // in the plane x = 4.95 and the expected stops hold for both angles.
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, leanDegrees * MathF.PI / 180f);
        scene.Place("wall", new Vector3(WallFace + 0.05f, 1.5f, 0f), lean).AddBox(new Vector3(0.1f, 3f, 100f));
        var radii = new[] { 0.4f, 0.8f };
        var controllers = radii.Select((r, i) =>
        {
            // The lanes are 6 units apart and the radii add up to 1.2, so the characters cannot
            // touch each other.
            var player = scene.Place($"player {i}", new Vector3(0f, 1.2f, i == 0 ? -3f : 3f));
            var controller = player.AddComponent<CharacterController>();
            controller.Radius = r;
            controller.Height = 2f;
            player.With<WalkEveryFrame>().Velocity = new Vector3(10f, 0f, 0f);
            // The ToList after this runs the selection once, before the host does. Left lazy, it
            // would place no players until the checks below and new ones at each reading.
            return controller;
        }).ToList();

        host.Run(2f);

        for (var i = 0; i < radii.Length; i++)
        {
            // The stops are up to 4.55 for radius 0.4 and up to 4.15 for 0.8; a size left over
            // from the other character's move would put one of them outside its range.
            Assert.InRange(controllers[i].Transform.Position.X, WallFace - radii[i] - 0.03f, WallFace - radii[i]);
        }
    }
}
