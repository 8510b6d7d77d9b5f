/*
 * Checks through the scene's physics counters when the library's world is stepped, and through its
 * tree how large the pair table is. One test has no dynamic body at all, one lets a box fall
 * asleep and then disturbs it in a named way, and one builds and removes a pile. Each test makes
 * its own host and compares counts or sizes read before and after a stretch of fixed steps.
 */
using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>
/// The library's world is only stepped while a dynamic body is awake or something may wake one, and its table of
/// pairs, which every step walks from end to end, is kept as small as the pairs allow.
/// </summary>
public class IdleStepTests
{
    private const float Step = 0.02f;

    [Fact]
    public void With_no_dynamic_body_the_library_never_steps_and_moving_solids_still_meet_triggers_where_they_are()
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: 6f);
        var mover = scene.Place("mover", new Vector3(-3f, 1f, 0f));
        mover.AddBox(new Vector3(0.5f));
        // Kinematic, so the scene holds a moving solid but no dynamic body.
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        mover.With<StepMover>().PerStep = new Vector3(0.05f, 0f, 0f);
        var sensor = scene.Place("sensor", new Vector3(0f, 1f, 0f));
        sensor.AddSphere(0.3f, trigger: true);
        var log = sensor.With<TriggerLog>();

        host.Run(2f, Step);

        Assert.Equal(0, scene.Physics.LibrarySteps);
        // Entered when the box's near face reached the sphere (x = -0.55, about step 49) and left when its far face passed it.
        var enter = Assert.Single(log.Events, e => e.Phase == TriggerPhase.Enter);
        // The box leaves once its centre is 0.25 + 0.3 = 0.55 past the sphere's. From -3 that is
        // 3.55 / 0.05 = 71 steps, and one step either way is allowed.
        var exit = Assert.Single(log.Events, e => e.Phase == TriggerPhase.Exit);
        Assert.InRange(enter.Step, 48, 50);
        Assert.InRange(exit.Step, 70, 72);
    }

    public static TheoryData<string> Wakers() => ["push", "velocity", "moved by code", "support broken", "solid walking in"];

    /// <summary>
    /// Each waker must match a case label below, or nothing disturbs the box and the test fails at
    /// its last checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wakers))]
    public void A_sleeping_body_stops_the_library_and_still_wakes_for_whatever_would_wake_it(string waker)
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: 6f);
        var stand = scene.Place("stand", new Vector3(0f, 0.5f, 0f));
        stand.AddBox(Vector3.One);
        // At this height the mover's underside is at 1.15, above the stand's top at 1, yet it
        // still overlaps the resting box, which reaches up to about 1.4. It can therefore walk in
        // without meeting the stand.
        var mover = scene.Place("mover", new Vector3(3f, 1.4f, 0f));
        mover.AddBox(new Vector3(0.5f));
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        var box = scene.Place("box", new Vector3(0f, 1.3f, 0f));
        box.AddBox(new Vector3(0.4f));
        var body = box.AddComponent<Rigidbody>();
        // Waits at most 500 steps, ten seconds of simulated time, so a box that never sleeps fails
        // the check below and does not hang the test.
        for (var i = 0; i < 500 && !body.IsSleeping; i++)
        {
            host.Step(1, Step);
        }
        Assert.True(body.IsSleeping);
        host.Step(1, Step);
        var asleepAt = box.Transform.Position;
        // The count is taken with the box asleep and must stay the same over the next second,
        // about 50 steps.
        var steps = scene.Physics.LibrarySteps;
        host.Run(1f, Step);
        Assert.Equal(steps, scene.Physics.LibrarySteps);

        switch (waker)
        {
            case "push": body.AddForce(new Vector3(200f, 0f, 0f)); break;
            case "velocity": body.Velocity = new Vector3(2f, 0f, 0f); break;
            // The sideways 0.3 matters: a box that only fell back to its old place would fail the
            // distance check.
            case "moved by code": box.Transform.Position = asleepAt + new Vector3(0f, 0.5f, 0.3f); break;
            case "support broken": scene.Destroy(stand); break;
            // The faces meet when the mover is at x = 0.45, after 2.55 / 0.05 = 51 steps. The run
            // below lasts 75, which leaves time to push the box well over 0.2.
            case "solid walking in": mover.With<StepMover>().PerStep = new Vector3(-0.05f, 0f, 0f); break;
        }
        host.Run(1.5f, Step);

        Assert.True(scene.Physics.LibrarySteps > steps, "the library never stepped again");
        Assert.True(Vector3.Distance(asleepAt, box.Transform.Position) > 0.2f, $"{waker}: the box stayed at {box.Transform.Position}");
    }

    [Fact]
    public void The_pair_table_starts_small_grows_for_a_pile_and_shrinks_back_once_the_pile_is_gone()
    {
        // The sizes checked below mean something only where the table is supported, so this fails
        // first and plainly elsewhere.
        Assert.True(PairTable.Supported);
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: 10f);
        host.Step(1, Step);
        var world = scene.Physics.Library!;
        Assert.Equal(PairTable.SmallSlots, world.DynamicTree.HashSetInfo.TotalSize);

        var pile = new List<GameObject>();
        for (var i = 0; i < 400; i++)
        {
            // Four layers of ten by ten. Piece 234 is in layer 2, column 4, row 3, so it goes to
            // (-0.2, 1.3, -0.65). Boxes 0.5 wide at a spacing of 0.45 overlap their neighbours,
            // which gives the table many pairs at once.
            var go = scene.Place($"piece {i}", new Vector3(i % 10 * 0.45f - 2f, 0.3f + i / 100 * 0.5f, i / 10 % 10 * 0.45f - 2f));
            go.AddBox(new Vector3(0.5f));
            go.AddComponent<Rigidbody>();
            pile.Add(go);
        }
        host.Step(2, Step);
        Assert.True(world.DynamicTree.HashSetInfo.TotalSize > PairTable.SmallSlots, "the table did not grow for the pile");
        Assert.True(world.DynamicTree.HashSetInfo.Count > PairTable.SmallSlots / 2);

        foreach (var go in pile.Skip(3))
        {
            scene.Destroy(go);
        }
        host.Run(1f, Step);
        Assert.Equal(PairTable.SmallSlots, world.DynamicTree.HashSetInfo.TotalSize);
        // The three boxes left must still lie at a sensible height, so shrinking the table did not
        // cost them their contact with the floor.
        Assert.All(pile.Take(3), go => Assert.InRange(go.Transform.Position.Y, 0.1f, 2f));
    }
}
