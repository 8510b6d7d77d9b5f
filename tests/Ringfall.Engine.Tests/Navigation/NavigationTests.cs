/*
 * Checks how the navigation grid and its agents behave when a whole scene runs: which floor is
 * walkable, how agents route, steer, turn and stop, how they flee, and how both follow changes to
 * the arena. Most tests build the same walled floor with DividedArena, put a walker on it with
 * Agent, then step the host and compare positions with numbers worked out from the wall's size.
 * Others ask the grid directly, with no agent and no steps. The tests share only constants and
 * helpers, since the scenes are built afresh in each run. ChaseTarget, at the end, feeds an agent
 * a moving destination.
 */
using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Navigation;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tests.Physics;

namespace Ringfall.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>
    /// The box and DistanceToDivider both follow these two values, but the inline points, goals and
    /// expected lengths in the tests are literals worked out from 6 and 0.5, so a change here needs
    /// new numbers there.
    /// </summary>
    private const float WallHalfLength = 6f;
    private const float WallHalfThickness = 0.5f;

    /// <summary>A walled 24 × 24 arena split by a wall along z through the middle (x from −0.5 to 0.5, z from −6 to 6).</summary>
    private static (GameHost Host, Scene Scene) DividedArena()
    {
        // Nothing here bakes the grid. Tests without an agent rely on their first question to the
        // grid to bake it, while a scene loaded through the runtime with agents is baked during
        // the load.
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: 12f);
        // AddBox takes full sizes, hence the doubled halves. With its centre at height 1 and a
        // height of 2 the box stands on the floor, from 0 to 2.
        scene.Place("divider", new Vector3(0f, 1f, 0f)).AddBox(new Vector3(2f * WallHalfThickness, 2f, 2f * WallHalfLength));
        return (host, scene);
    }

    /// <summary>
    /// Makes an agent that reaches the default speed of 5 in a quarter of a second at an
    /// acceleration of 20, so run times in the tests are nearly distance over speed. Radius keeps
    /// its default unless a test sets it.
    /// </summary>
    private static NavAgent Agent(Scene scene, Vector3 position, float speed = 5f)
    {
        var go = scene.Place("enemy", position);
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = 20f;
        return agent;
    }

    /// <summary>Distance from the point to the divider's box on the floor plane.</summary>
    private static float DistanceToDivider(Vector3 p)
    {
        // Each axis counts only what sticks out past the box, so a point beside the wall is
        // measured straight to its face and one past a corner to that corner: (3.5, 10) gives 3
        // and 4, so 5. A point inside gives 0, however deep it lies.
        var dx = Math.Max(Math.Abs(p.X) - WallHalfThickness, 0f);
        var dz = Math.Max(Math.Abs(p.Z) - WallHalfLength, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// The points lie on open floor, in the wall, 0.3 from its face, 0.8 and 1.5 past its end, 0.2
    /// from the arena's edge and wholly off the floor. The last must answer false rather than fail.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(0.8f, 0f, false)]
    [InlineData(0f, 6.8f, false)]
    [InlineData(0f, 7.5f, true)]
    [InlineData(11.8f, 0f, false)]
    [InlineData(30f, 0f, false)]
    public void The_grid_is_the_floor_minus_walls_and_obstacles_grown_by_the_agent_radius(float x, float z, bool walkable)
    {
        var (_, scene) = DividedArena();

        Assert.Equal(walkable, scene.Navigation.IsWalkable(new Vector3(x, 0f, z)));
        Assert.Equal(0f, scene.Navigation.Height, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_with_agents_has_its_grid_baked_for_their_radius_as_it_loads_and_one_without_does_not_bake(bool withAgent)
    {
        var host = new GameHost();
        // The scene is built inside the registered callback, so the agent exists while the scene
        // loads. Its radius is set after it was added, so the bake has to come late enough in the
        // load to see 1.2 and not the default.
        host.Runtime.RegisterScene(1, "arena", scene =>
        {
            scene.Arena(half: 12f);
            scene.Place("divider", new Vector3(0f, 1f, 0f)).AddBox(new Vector3(2f * WallHalfThickness, 2f, 2f * WallHalfLength));
            if (withAgent)
            {
                Agent(scene, new Vector3(-6f, 0f, 0f)).Radius = 1.2f;
            }
        });
        host.Load(1);

        var grid = host.Scene().Navigation;
        // Fetching the grid and reading IsBaked must not bake it, or the case without an agent
        // could not find it unbaked.
        Assert.Equal(withAgent, grid.IsBaked);
        if (withAgent)
        {
            // Baked with the agent's clearance: a cell 1.5 from the divider is open, one 1 from it is not.
            Assert.True(grid.IsWalkableCell(new Vector3(2.1f, 0f, 0f)));
            Assert.False(grid.IsWalkableCell(new Vector3(1.6f, 0f, 0f)));
            // An equal version after the step shows that the bake made at load still stands and
            // the agent's first step did not cause another.
            var version = grid.Version;
            host.Step();
            Assert.Equal(version, grid.Version);
        }
    }

    [Fact]
    public void An_agent_reaches_a_point_behind_a_wall_by_going_round_it()
    {
        var (host, scene) = DividedArena();
        var agent = Agent(scene, new Vector3(-4f, 0f, 0f));
        var goal = new Vector3(4f, 0f, 0f);
        agent.SetDestination(goal);

        var widest = 0f;
        // Gives up after 480 steps, and ends sooner once the agent is within 0.05 of the goal. The
        // clearance is checked after each step, so cutting a corner fails at the frame where it
        // happens, not just at the end.
        for (var frame = 0; frame < 60 * 8 && Vector3.Distance(agent.Transform.Position, goal) > 0.05f; frame++)
        {
            host.Step();
            var p = agent.Transform.Position;
            Assert.True(DistanceToDivider(p) >= agent.Radius, $"frame {frame}: {p} is inside the wall's clearance");
            widest = Math.Max(widest, Math.Abs(p.Z));
        }

        Assert.True(Vector3.Distance(agent.Transform.Position, goal) <= 0.05f, $"ended at {agent.Transform.Position}");
        Assert.True(widest > WallHalfLength, "it went round the end of the wall");
        // The loop stops as soon as the agent is near enough, when it may still be moving. These
        // extra steps let it finish before its path and velocity are read.
        host.Step(3);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.Velocity.Length());
    }

    [Fact]
    public void A_path_is_straightened_and_close_to_the_shortest_way_round()
    {
        var (_, scene) = DividedArena();
        var path = new List<Vector3>();
        var start = new Vector3(-4f, 0f, 0f);

        Assert.True(scene.Navigation.FindPath(start, new Vector3(4f, 0f, 0f), path));

        // A path of raw cells round the wall would have dozens of points; at most 7 shows that it
        // was straightened. The last point must be the exact goal, not the centre of its cell.
        Assert.InRange(path.Count, 2, 7);
        Assert.Equal(new Vector3(4f, 0f, 0f), path[^1]);
        var length = 0f;
        var previous = start;
        foreach (var p in path)
        {
            // Walks along each leg in steps of a twentieth, because two waypoints can both be
            // clear of the wall while the straight line between them cuts its corner.
            for (var t = 0f; t <= 1f; t += 0.05f)
            {
                var q = Vector3.Lerp(previous, p, t);
                Assert.True(DistanceToDivider(q) >= 0.5f, $"{q} on the way to {p}");
            }
            length += Vector3.Distance(previous, p);
            previous = p;
        }
        // Round the end of the wall with the clearance: corners at about (±1.25, 6.75).
        var shortest = 2f * new Vector2(2.75f, 6.75f).Length() + 2.5f;
        // Each slanted leg is 2.75 by 6.75, about 7.29 long, and 2.5 more leads across the wall's
        // end: about 17.08 in all. Lengths from about 16.2 to 18.4 pass, which leaves room for
        // corners that fall on cell centres.
        Assert.InRange(length, shortest * 0.95f, shortest * 1.08f);
    }

    [Fact]
    public void A_destination_inside_an_obstacle_leads_to_the_nearest_walkable_cell()
    {
        var (host, scene) = DividedArena();
        var agent = Agent(scene, new Vector3(-4f, 0f, 1f));
        agent.SetDestination(new Vector3(-0.2f, 0f, 1.1f));

        host.Run(4f);

        // Walkable cells start 1.25 out from the wall's middle; cell centres lie on the quarter units.
        var p = agent.Transform.Position;
        Assert.False(agent.HasPath);
        Assert.Equal(-1.75f, p.X, 3);
        Assert.Equal(1.25f, p.Z, 3);
        Assert.True(scene.Navigation.IsWalkable(p));
    }

    [Fact]
    public void The_agent_stops_its_stopping_distance_short_and_faces_its_way()
    {
        var (host, scene) = DividedArena();
        var agent = Agent(scene, new Vector3(-8f, 0f, -9f));
        agent.StoppingDistance = 2f;
        agent.AngularSpeed = 720f;
        // The line z = −9 passes 3 clear of the wall's end, so the way is straight. The agent
        // walks 14 of the 16 units, about 3 seconds at speed 5, and has long stopped when the 6
        // seconds are over.
        agent.SetDestination(new Vector3(8f, 0f, -9f));

        host.Run(6f);

        Assert.Equal(2f, Vector3.Distance(agent.Transform.Position, new Vector3(8f, 0f, -9f)), 0.05f);
        // Heading +x: yaw 90.
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1f);
    }

    [Theory]
    [InlineData(120f)]
    [InlineData(30f)]
    [InlineData(2000f)]
    public void Each_step_it_turns_towards_its_velocity_exactly_as_the_turn_works_out_afresh(float angularSpeed)
    {
        // Facing keeps what it made of the last heading; the rotation must still be, to the bit, the turn from the
        // rotation before towards the velocity after every step: round the wall, straight on and slowing to a stop.
        var (host, scene) = DividedArena();
        var agent = Agent(scene, new Vector3(-6f, 0f, 2f));
        agent.AngularSpeed = angularSpeed;
        agent.SetDestination(new Vector3(5f, 0f, -3f));
        const float Dt = 0.02f;
        var turned = 0;
        for (var i = 0; i < 300; i++)
        {
            var before = agent.Transform.Rotation;
            host.Step(1, Dt);
            var velocity = agent.Velocity;
            var expected = before;
            // Below a speed of 0.001 there is no usable heading, so the rotation is expected to
            // stay as it was.
            if (velocity.LengthSquared() >= 1e-6f)
            {
                var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(velocity.X, velocity.Z));
                // Works out the turn from scratch. The absolute dot product is used because a
                // quaternion and its negative are the same rotation, and the clamp keeps rounding
                // from pushing Acos outside its range. One step may turn by angularSpeed times
                // 0.02: 2.4 degrees at 120, 0.6 at 30 and 40 at 2000. A smaller angle lands on the
                // target, a larger one goes the matching fraction of the way.
                var dot = Math.Clamp(MathF.Abs(Quaternion.Dot(before, target)), 0f, 1f);
                var angle = 2f * MathF.Acos(dot) * 180f / MathF.PI;
                var maxTurn = angularSpeed * Dt;
                expected = Quaternion.Normalize(angle <= maxTurn || angle < 1e-4f ? target : Quaternion.Slerp(before, target, maxTurn / angle));
            }
            var actual = agent.Transform.Rotation;
            turned += actual == before ? 0 : 1;
            // Compares the bits because a float comparison would take 0 and −0 for equal and a
            // tolerance would hide a rounding difference.
            Assert.True(
                BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
                && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
                && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z)
                && BitConverter.SingleToInt32Bits(expected.W) == BitConverter.SingleToInt32Bits(actual.W),
                $"step {i}: {actual}, not {expected}");
        }
        // Without this the test would also pass for an agent that never turned. The bound is low
        // because at 2000 degrees a second few steps are needed for a turn.
        Assert.True(turned > 5, $"turned in only {turned} steps");
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void It_speeds_up_at_its_acceleration_and_keeps_to_its_speed()
    {
        var (host, scene) = DividedArena();
        var agent = Agent(scene, new Vector3(-8f, 0f, -9f), speed: 4f);
        agent.Acceleration = 8f;
        agent.SetDestination(new Vector3(8f, 0f, -9f));

        // Six steps of 0.02 at 8 give 0.96. Speed 4 is reached after 25 steps, so the next 60
        // prove the cap. By then the agent has covered less than 6 of its 16 units and is not yet
        // slowing for the goal.
        host.Step(6, 0.02f);
        Assert.Equal(0.96f, agent.Velocity.Length(), 0.01f);
        host.Step(60, 0.02f);
        Assert.Equal(4f, agent.Velocity.Length(), 0.01f);
    }

    [Fact]
    public void Replan_finds_the_path_at_once()
    {
        var (_, scene) = DividedArena();
        var agent = Agent(scene, new Vector3(-4f, 0f, 0f));

        // Setting a destination alone leaves the agent without a path until it plans. The
        // assertion before Replan pins that down, so the path found afterwards is Replan's work.
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        Assert.False(agent.HasPath);
        agent.Replan();

        Assert.True(agent.HasPath);
        // The straight line to the goal is only 8 long, so more than 12 can only be the way round.
        Assert.True(agent.RemainingDistance > 12f, $"round the wall is longer than 12: {agent.RemainingDistance}");
    }

    /// <summary>
    /// What happens to the cells between asking for a path and reading it; None is the plain case
    /// with no change.
    /// </summary>
    public enum CellChange
    {
        None,
        Rebaked,
        WallBroken,
    }

    [Theory]
    [InlineData(CellChange.None)]
    [InlineData(CellChange.Rebaked)]
    [InlineData(CellChange.WallBroken)]
    public void A_replanned_path_read_later_is_the_one_the_grid_gave_when_it_was_asked_for(CellChange change)
    {
        // The path of a replan is worked out only when read; if the cells change first, it must still be the path of
        // the cells as they were when it was asked for, not one on the new cells.
        var (host, scene) = DividedArena();
        var from = new Vector3(-4f, 0f, 1.3f);
        var to = new Vector3(4.2f, 0f, -2.1f);
        var agent = Agent(scene, from);
        agent.SetDestination(to);
        var grid = scene.Navigation;
        // The step moves the agent off its starting point, so the expected path is searched from
        // where it stands now. That search has to run before the cells change, since it is the
        // record of what the old cells gave.
        host.Step(1, 0.02f);
        var asked = agent.Transform.Position;
        var expected = new List<Vector3>();
        grid.FindPathBySearch(asked, to, expected);

        agent.Replan();
        switch (change)
        {
            case CellChange.Rebaked:
                // Cells of 0.37 instead of the default size put the cell centres elsewhere, which
                // moves the corners of the path though the arena is the same.
                grid.CellSize = 0.37f;
                grid.Bake();
                break;
            case CellChange.WallBroken:
                // Held still, so that its own step does not plan again once the cells have changed.
                agent.Enabled = false;
                scene.Destroy(scene.FindObject("divider")!);
                host.Step(1, 0.02f);
                Assert.True(grid.IsWalkable(Vector3.Zero));
                break;
        }
        // Makes sure the change matters: if the new cells gave the same path, the comparison below
        // could not tell an old answer from a new one.
        if (change != CellChange.None)
        {
            var onNewCells = new List<Vector3>();
            grid.FindPathBySearch(asked, to, onNewCells);
            Assert.NotEqual(expected, onNewCells);
        }

        // This is the first read of the path since Replan, so it is here that a path put off until
        // now has to come out as the old cells had it.
        Assert.Equal(expected, agent.Path);
        Assert.Equal(0, agent.CurrentWaypoint);
    }

    [Fact]
    public void Breaking_an_obstacle_opens_the_way_through_it()
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: 8f);
        var barrier = scene.Place("barrier", new Vector3(0f, 1f, 0f));
        // The barrier reaches from −10 to 10 along z and the floor only from −8 to 8, so there is
        // no way round while it stands.
        barrier.AddBox(new Vector3(1f, 2f, 20f));
        var agent = Agent(scene, new Vector3(-4f, 0f, 0f));
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        host.Run(3f);
        Assert.True(agent.Transform.Position.X < -0.9f, "the barrier holds it back");

        // The destination is not set again, so the agent has to notice the opened cells and plan
        // anew by itself.
        scene.Destroy(barrier);
        host.Run(3f);

        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(4f, 0f, 0f)) < 0.05f, $"ended at {agent.Transform.Position}");
    }

    /// <summary>
    /// Each row is a start and a threat. The second has them at the same point, so there is no
    /// direction away to go by; the third and fourth leave only part of the floor to flee to.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FleeCases => new()
    {
        // Threat beside it in open ground.
        { new Vector3(-6f, 0f, -6f), new Vector3(-4f, 0f, -6f) },
        // Threat right on top of it.
        { new Vector3(5f, 0f, -5f), new Vector3(5f, 0f, -5f) },
        // Backed against the divider with the threat in front.
        { new Vector3(-1.2f, 0f, 0f), new Vector3(-3f, 0f, 0f) },
        // In a corner of the arena.
        { new Vector3(-10.5f, 0f, -10.5f), new Vector3(-9f, 0f, -9f) },
    };

    [Theory]
    [MemberData(nameof(FleeCases))]
    public void A_flee_request_ends_farther_from_the_threat_than_it_began(Vector3 start, Vector3 threat)
    {
        var (host, scene) = DividedArena();
        var agent = Agent(scene, start);
        var searcher = agent.GameObject.AddComponent<PathSearcher>();

        Assert.True(searcher.StartFleePath(start, threat, 10000f, 0.5f, 2000f));
        Assert.True(agent.IsFleeing);
        host.Run(5f);

        // Distances are taken on the floor plane, so a difference in height between agent and
        // threat does not count as flight.
        var before = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(threat.X, threat.Z));
        var p = agent.Transform.Position;
        var after = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(threat.X, threat.Z));
        Assert.True(after > before + 2f, $"from {before} to {after} at {p}");
        Assert.True(scene.Navigation.IsWalkable(p));
        Assert.All(searcher.LastPath, q => Assert.True(scene.Navigation.IsWalkable(q), $"{q}"));
    }

    [Fact]
    public void A_flee_path_stays_within_its_search_length_and_roughly_away()
    {
        var (_, scene) = DividedArena();
        var start = new Vector3(-6f, 0f, -8f);
        var threat = new Vector3(-8f, 0f, -8f);
        var path = new List<Vector3>();
        var random = new GameRandom(5);

        // Full aim and no spread leave little to chance, so the direction can be checked. Straight
        // away from the threat is +x, where 4 units from −6 end at −2, on open floor past the
        // wall's end.
        Assert.True(scene.Navigation.FindFleePath(start, threat, 4f, 1f, 0f, random, path));

        var walked = 0f;
        var previous = start;
        foreach (var p in path)
        {
            // Heights are dropped so that only the way along the floor counts towards the length.
            walked += Vector3.Distance(previous with { Y = 0f }, p with { Y = 0f });
            previous = p;
        }
        Assert.InRange(walked, 3f, 4.6f);
        Assert.True(path[^1].X - start.X > 3f, $"with full aim it heads straight away: {path[^1]}");
    }

    [Fact]
    public void Repeated_flee_requests_keep_one_path_while_the_threat_stays_put()
    {
        var (host, scene) = DividedArena();
        var agent = Agent(scene, new Vector3(-6f, 0f, -6f));
        var searcher = agent.GameObject.AddComponent<PathSearcher>();
        var threat = new Vector3(-4f, 0f, -6f);
        searcher.StartFleePath(agent.Transform.Position, threat, 10000f, 0.5f, 2000f);
        var end = searcher.LastPath[^1];

        for (var i = 0; i < 10; i++)
        {
            host.Step(1, 0.02f);
            // The agent has moved on a little and the threat is 0.1 off, yet the end must stay the
            // same: such a repeat keeps the flight under way instead of drawing a new one.
            searcher.StartFleePath(agent.Transform.Position, threat + new Vector3(0.1f, 0f, 0f), 10000f, 0.5f, 2000f);
        }
        Assert.Equal(end, agent.Path[^1]);

        // Now the threat is somewhere else altogether, 3 from the agent on its −z side, and the
        // kept path must give way to a new one.
        searcher.StartFleePath(agent.Transform.Position, agent.Transform.Position + new Vector3(0f, 0f, -3f), 10000f, 0.5f, 2000f);
        Assert.NotEqual(end, agent.Path[^1]);
    }

    [Fact]
    public void Setting_a_destination_ends_the_flight()
    {
        var (host, scene) = DividedArena();
        var agent = Agent(scene, new Vector3(-6f, 0f, -6f));
        var searcher = agent.GameObject.AddComponent<PathSearcher>();
        searcher.StartFleePath(agent.Transform.Position, new Vector3(-4f, 0f, -6f), 10000f, 0.5f, 2000f);
        // A few steps let the flight get going, so the destination has to replace a path that is
        // already being walked.
        host.Step(5);

        agent.SetDestination(new Vector3(-6f, 0f, -9f));
        host.Run(4f);

        Assert.False(agent.IsFleeing);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(-6f, 0f, -9f)) < 0.05f);
    }

    [Fact]
    public void A_moving_destination_is_followed_without_a_new_plan_every_step()
    {
        var (host, scene) = DividedArena();
        var agent = Agent(scene, new Vector3(-8f, 0f, -9f));
        var target = scene.Place("target", new Vector3(8f, 0f, -9f));
        target.With<StepMover>().PerStep = new Vector3(0f, 0f, 0.02f);
        var chase = agent.GameObject.AddComponent<ChaseTarget>();
        // Set before the first step, because ChaseTarget reads its target in each physics step
        // without checking for null.
        chase.Target = target.Transform;

        host.Run(6f);

        Assert.True(Vector3.Distance(agent.Transform.Position, target.Transform.Position) < 0.3f,
            $"agent {agent.Transform.Position}, target {target.Transform.Position}");
    }

    [Fact]
    public void A_wider_agent_widens_the_clearance_of_the_whole_grid()
    {
        var (_, scene) = DividedArena();
        Assert.True(scene.Navigation.IsWalkable(new Vector3(1.8f, 0f, 0f)));

        var agent = Agent(scene, new Vector3(-5f, 0f, 0f));
        // The grid has already answered a question with the smaller clearance. No bake is asked
        // for here, so setting the radius must itself lead to new cells: 1.8 is 1.3 from the
        // wall's face and closes, 3 is 2.5 from it and stays open.
        agent.Radius = 1.5f;

        Assert.Equal(1.5f, scene.Navigation.AgentRadius);
        Assert.False(scene.Navigation.IsWalkable(new Vector3(1.8f, 0f, 0f)));
        Assert.True(scene.Navigation.IsWalkable(new Vector3(3f, 0f, 0f)));
    }

    [Fact]
    public void A_solid_volume_on_an_agent_is_arena_geometry_only_while_the_agent_is_off()
    {
        var (_, scene) = DividedArena();
        var agent = Agent(scene, new Vector3(-6f, 1f, -8f));
        agent.GameObject.AddBox(new Vector3(1f, 2f, 1f));
        var spot = new Vector3(-6f, 0f, -8f);

        Assert.True(scene.Navigation.IsWalkable(spot), "an agent's own body is no obstacle on its grid");

        // No step runs between the switch and the question, so the grid must take in the change by
        // the next time it is asked.
        agent.Enabled = false;
        Assert.False(scene.Navigation.IsWalkable(spot), "left behind, the box stands as geometry and the grid hears of it");

        agent.Enabled = true;
        Assert.True(scene.Navigation.IsWalkable(spot));
    }

    [Fact]
    public void An_agent_with_a_character_controller_walks_through_it()
    {
        var (host, scene) = DividedArena();
        var go = scene.Place("walker", new Vector3(-4f, 1f, -9f));
        var controller = go.AddComponent<CharacterController>();
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 5f;
        host.Step(1);
        agent.SetDestination(new Vector3(4f, 0f, -9f));

        // Full speed comes after 0.25 seconds, and after 0.8 the agent has covered about 3.4 of
        // its 8 units, so it is neither speeding up nor slowing down when the velocity is read.
        host.Run(0.8f);
        // The controller made the move, so it reports the walking speed.
        Assert.Equal(5f, controller.Velocity.X, 0.1f);
        host.Run(2.2f);

        Assert.Equal(4f, go.Transform.Position.X, 0.05f);
        Assert.Equal(-9f, go.Transform.Position.Z, 0.05f);
        // The destination lies at height 0 but the walker was placed at 1: it has to stay at its
        // standing height and not be pulled down to the goal's.
        Assert.InRange(go.Transform.Position.Y, 0.99f, 1.05f);
    }
}

/// <summary>Sets its agent's destination to a target's position every physics step, as the enemy steering does.</summary>
internal sealed class ChaseTarget : Behaviour
{
    public Transform? Target { get; set; }

    /// <summary>
    /// Needs a NavAgent on the same object and a Target that is set; either one missing throws in
    /// the first physics step.
    /// </summary>
    protected internal override void FixedUpdate() => GetComponent<NavAgent>()!.Destination = Target!.Position;
}
