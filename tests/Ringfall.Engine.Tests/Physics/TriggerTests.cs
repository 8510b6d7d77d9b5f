/*
 * Runs small scenes through a GameHost and checks which enter, stay and exit events the trigger
 * pass reports, to whom and at which step. A test places objects, gives them colliders and
 * listeners such as TriggerLog, steps the host, changes something, steps again and compares the
 * logs. What is logged depends on when a listener is attached, so its place among the steps is
 * part of the test. TriggerTests covers contacts made and ended by movement, size and removal.
 * TriggerLayerAndSceneTests covers layer changes, scene loads, and listeners or volumes that
 * change during a contact or inside a callback.
 */
using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Two layers that no other object of this class is put on, so a test can switch whether they
    /// meet through the LayerMatrix of its own host.
    /// </summary>
    private const int BladeLayer = 8;
    private const int BodyLayer = 9;

    /// <summary>A ring at the origin carrying one thin blade at radius 2; a body stands where the blade passes a quarter turn on.</summary>
    private static (TriggerLog Blade, TriggerLog Body) BladeThroughBody(GameHost host, bool bodyIsTrigger, bool layersMeet)
    {
        var scene = host.Scene();
        host.Runtime.LayerMatrix.SetMeet(BladeLayer, BodyLayer, layersMeet);
        var ring = scene.Place("ring", Vector3.Zero);
        ring.With<Spinner>().DegreesPerStep = 3f;
        // As a child of the ring, the blade is carried round by the ring's turn and has no mover
        // itself. Its box is 1.2 long along the radius, so it sweeps radii 1.4 to 2.6 and cannot
        // miss a body standing at radius 2.
        var blade = scene.Place("blade", new Vector3(2f, 1f, 0f), parent: ring.Transform);
        blade.Layer = BladeLayer;
        blade.AddBox(new Vector3(1.2f, 0.1f, 0.1f), trigger: true);
        // Yaw +90 turns +x onto -z: the blade reaches the body after 30 steps.
        var body = scene.Place("body", new Vector3(0f, 1f, -2f));
        body.Layer = BodyLayer;
        body.AddCapsule(0.3f, 2f, trigger: bodyIsTrigger);
        // The logs are attached before the first step, so both sides can hear the enter. They come
        // back as blade first, body second.
        return (blade.With<TriggerLog>(), body.With<TriggerLog>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spinning_blade_through_a_body_gives_one_enter_stays_and_one_exit(bool bodyIsTrigger)
    {
        var host = new GameHost();
        var (blade, body) = BladeThroughBody(host, bodyIsTrigger, layersMeet: true);

        // 1.2 at 0.02 a step is 60 steps, a half turn at 3 degrees each. The blade meets the body
        // near the middle of the run and is well clear by the end, so the exit falls inside it.
        host.Run(1.2f, 0.02f);

        foreach (var (log, other) in new[] { (body, "blade"), (blade, "body") })
        {
            // The same shape is asked of both sides: one enter, nothing but stays, one exit last.
            // The minimum of five events keeps the check on the middle part from passing on an
            // empty list.
            var phases = log.Phases(other);
            Assert.True(phases.Count >= 5, $"{log.GameObject.Name} heard {phases.Count} events");
            Assert.Equal(TriggerPhase.Enter, phases[0]);
            Assert.Equal(TriggerPhase.Exit, phases[^1]);
            Assert.All(phases.Skip(1).SkipLast(1), p => Assert.Equal(TriggerPhase.Stay, p));
            var steps = log.Events.Select(e => e.Step).ToList();
            // The steps must run on without a gap or a double: a log that starts at step 27 with 8
            // events has to hold 27 to 34. This catches a contact that drops out for a step, or a
            // pair reported twice in one.
            Assert.Equal(Enumerable.Range((int)steps[0], steps.Count).Select(s => (long)s), steps);
        }
        // The overlap lies around the quarter turn (step 30).
        Assert.InRange(body.Events[0].Step, 24, 30);
        // Contact lasts while the blade's centre line is within 0.35 of the body's axis, capsule
        // radius 0.3 plus half the blade's thickness. At radius 2 that is about 10 degrees, or
        // just over three steps either side of step 30. So the exit is due near step 34, and the
        // range leaves a few steps of room.
        Assert.InRange(body.Events[^1].Step, 31, 37);
    }

    [Fact]
    public void A_blade_on_a_layer_that_does_not_meet_the_body_gives_nothing()
    {
        var host = new GameHost();
        // Same geometry and run as the spinning blade test, where contact does happen, so the
        // layer matrix alone accounts for the empty logs.
        var (blade, body) = BladeThroughBody(host, bodyIsTrigger: true, layersMeet: false);

        host.Run(1.2f, 0.02f);

        Assert.Empty(body.Events);
        Assert.Empty(blade.Events);
    }

    [Fact]
    public void Two_volumes_that_are_not_triggers_never_report()
    {
        var host = new GameHost();
        var scene = host.Scene();
        var a = scene.Place("a", Vector3.Zero);
        a.AddBox(Vector3.One);
        // The sphere reaches from x 0 to 1 and the box from -0.5 to 0.5, so the two do overlap.
        // The log stays empty for want of a trigger, not for want of contact.
        var b = scene.Place("b", new Vector3(0.5f, 0f, 0f));
        b.AddSphere(0.5f);
        var log = a.With<TriggerLog>();

        host.Step(10);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_shrinking_zone_exits_a_body_left_outside_once()
    {
        var host = new GameHost();
        var scene = host.Scene();
        var zone = scene.Place("zone", Vector3.Zero, scale: new Vector3(20f, 1f, 20f));
        // The cylinder's radius of 0.5 is scaled by 20 to a world radius of 10. Taking 0.1 off the
        // scale each step therefore takes 0.05 off the radius.
        var volume = zone.AddCylinder(0.5f, 4f, trigger: true);
        zone.With<Shrinker>().Step = 0.1f;
        var zoneLog = zone.With<TriggerLog>();
        var body = scene.Place("body", new Vector3(6f, 1f, 0f));
        body.AddCapsule(0.3f, 2f, trigger: true);
        var bodyLog = body.With<TriggerLog>();

        // 150 steps bring the radius down to 2.5, far past the body. The long tail after the exit
        // near step 86 gives a second exit or a late stay the time to show up in the counts below.
        host.Run(3f, 0.02f);

        Assert.Equal(1, bodyLog.Count(TriggerPhase.Enter, "zone"));
        Assert.Equal(1, bodyLog.Count(TriggerPhase.Exit, "zone"));
        Assert.Equal(1, zoneLog.Count(TriggerPhase.Exit, "body"));
        // Radius 10 shrinking by 0.05 a step parts from the body's near side (5.7) after 86 steps.
        var exit = bodyLog.Events.Single(e => e.Phase == TriggerPhase.Exit);
        Assert.InRange(exit.Step, 85, 88);
        Assert.Equal(TriggerPhase.Exit, bodyLog.Events[^1].Phase);
        // The collider's bounds must match the transform's final scale, to four decimals, so the
        // volume has followed the shrinking to its end.
        Assert.Equal(volume.Bounds.Max.X, zone.Transform.LocalScale.X * 0.5f, 4);
    }

    /// <summary>
    /// The ways of taking a trigger out that the theory below runs through. It is public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
        DestroyCollider,
    }

    [Theory]
    [InlineData(Removal.DisableCollider, true)]
    [InlineData(Removal.DeactivateObject, false)]
    [InlineData(Removal.DestroyObject, false)]
    [InlineData(Removal.DestroyCollider, true)]
    public void A_removed_trigger_exits_all_its_pairs_at_the_next_step(Removal removal, bool ownerHearsExit)
    {
        // ownerHearsExit follows from what is left of the sensor. With just its collider disabled
        // or destroyed, the object and its log are still there to hear the exits. With the whole
        // object inactive or destroyed, the log goes too and hears none.
        var host = new GameHost();
        var scene = host.Scene();
        var sensor = scene.Place("sensor", Vector3.Zero);
        var sensorVolume = sensor.AddSphere(2f, trigger: true);
        var sensorLog = sensor.With<TriggerLog>();
        var a = scene.Place("a", new Vector3(1f, 0f, 0f)).With<TriggerLog>();
        a.GameObject.AddBox(Vector3.One);
        var b = scene.Place("b", new Vector3(-1f, 0f, 0f)).With<TriggerLog>();
        b.GameObject.AddBox(Vector3.One);
        host.Step(6);
        Assert.Equal(1, a.Count(TriggerPhase.Enter, "sensor"));
        Assert.Equal(1, b.Count(TriggerPhase.Enter, "sensor"));

        // The removal happens between steps, with both contacts running. Nothing is checked until
        // the host has stepped again, as the pass reports the exits.
        switch (removal)
        {
            case Removal.DisableCollider: sensorVolume.Enabled = false; break;
            case Removal.DeactivateObject: sensor.SetActive(false); break;
            case Removal.DestroyObject: scene.Destroy(sensor); break;
            case Removal.DestroyCollider: scene.Destroy(sensorVolume); break;
        }
        host.Step(6);

        foreach (var log in new[] { a, b })
        {
            Assert.Equal(1, log.Count(TriggerPhase.Exit, "sensor"));
            Assert.Equal(TriggerPhase.Exit, log.Events[^1].Phase);
        }
        // Two exits, one for each of the partners a and b. The pair count of zero then shows that
        // the scene's physics holds no pair of the removed trigger.
        Assert.Equal(ownerHearsExit ? 2 : 0, sensorLog.Count(TriggerPhase.Exit));
        Assert.Equal(0, scene.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_trigger_enabled_again_enters_again()
    {
        var host = new GameHost();
        var scene = host.Scene();
        var sensor = scene.Place("sensor", Vector3.Zero);
        var volume = sensor.AddSphere(2f, trigger: true);
        var a = scene.Place("a", Vector3.Zero).With<TriggerLog>();
        a.GameObject.AddBox(Vector3.One);
        host.Step(4);

        volume.Enabled = false;
        host.Step(4);
        volume.Enabled = true;
        host.Step(4);

        // Stays are dropped so that the check is about the changes of state and not about how many
        // steps each phase lasted.
        var changes = a.Phases("sensor").Where(p => p != TriggerPhase.Stay).ToList();
        Assert.Equal([TriggerPhase.Enter, TriggerPhase.Exit, TriggerPhase.Enter], changes);
    }

    [Fact]
    public void An_object_destroyed_in_its_enter_is_not_called_again_and_its_partner_hears_the_exit()
    {
        var host = new GameHost();
        var scene = host.Scene();
        var sensor = scene.Place("sensor", Vector3.Zero);
        sensor.AddSphere(2f, trigger: true);
        var sensorLog = sensor.With<TriggerLog>();
        var victim = scene.Place("victim", Vector3.Zero);
        victim.AddBox(Vector3.One);
        var victimLog = victim.With<TriggerLog>();
        // The victim destroys itself while its first enter is being handed out. Its own log must
        // end with that enter, while the sensor, which is still alive, must be told of the end of
        // the contact exactly one step later.
        victim.With<DestroyOnEnter>();

        host.Step(6);

        Assert.False(victim.IsAlive);
        Assert.Equal([TriggerPhase.Enter], victimLog.Phases("sensor"));
        Assert.Equal([TriggerPhase.Enter, TriggerPhase.Exit], sensorLog.Phases("victim"));
        var enter = sensorLog.Events[0].Step;
        Assert.Equal(enter + 1, sensorLog.Events[1].Step);
    }

    [Fact]
    public void Two_triggers_meet_once_per_step_and_each_side_hears_it()
    {
        var host = new GameHost();
        var scene = host.Scene();
        var a = scene.Place("a", Vector3.Zero);
        a.AddSphere(1f, trigger: true);
        var aLog = a.With<TriggerLog>();
        var b = scene.Place("b", new Vector3(0.5f, 0f, 0f));
        b.AddBox(Vector3.One, trigger: true);
        var bLog = b.With<TriggerLog>();

        host.Step(6, 0.02f);

        // Six steps give exactly six events a side, though both volumes are triggers and either
        // could find the other. A pair reported once from each end would double the list.
        Assert.Equal([TriggerPhase.Enter, TriggerPhase.Stay, TriggerPhase.Stay, TriggerPhase.Stay, TriggerPhase.Stay, TriggerPhase.Stay], aLog.Phases("b"));
        Assert.Equal(aLog.Phases("b"), bLog.Phases("a"));
    }

    /// <summary>
    /// A trigger keeps its pose while nothing above it changes. Here the first trigger, on the shared parent, takes
    /// its pose first, and the one below must still see that the parent moved; one below a parent left alone keeps
    /// its pose, and follows again once its own object moves.
    /// </summary>
    [Theory]
    [InlineData("parent")]
    [InlineData("grandparent")]
    [InlineData("own object")]
    public void A_trigger_follows_a_move_of_its_object_or_one_above_it_however_the_triggers_above_were_synced(string moved)
    {
        var host = new GameHost();
        var scene = host.Scene();
        var grandparent = scene.Place("grandparent", Vector3.Zero);
        var parent = scene.Place("parent", Vector3.Zero, parent: grandparent.Transform);
        parent.AddSphere(0.5f, trigger: true);
        var child = scene.Place("child", new Vector3(0f, 0f, 3f), parent: parent.Transform);
        child.AddSphere(0.5f, trigger: true);
        var log = child.With<TriggerLog>();
        // A bystander on a transform of its own, kept still all along.
        scene.Place("bystander", new Vector3(-20f, 0f, 0f)).AddSphere(0.5f, trigger: true);
        // The post stands 10 along x from the child, so a shift of 10 puts the child's sphere
        // right in it. The parent's sphere, moved along in two of the cases, ends at z 0 and stays
        // clear of the post at z 3.
        scene.Place("post", new Vector3(10f, 0f, 3f)).AddBox(Vector3.One);
        // Stepping by the fixed delta makes each host step one physics step, which the exact step
        // numbers at the end rely on.
        var step = host.Runtime.Clock.FixedDeltaTime;
        host.Step(3, step);
        Assert.Empty(log.Events);

        var target = moved switch
        {
            "parent" => parent.Transform,
            "grandparent" => grandparent.Transform,
            _ => child.Transform,
        };
        target.Position += new Vector3(10f, 0f, 0f);
        host.Step(2, step);
        target.Position -= new Vector3(10f, 0f, 0f);
        host.Step(2, step);

        // Seven steps have run, so now is 7. Steps 1 to 3 are silent, the move out gives an enter
        // at 4 and a stay at 5, and the move back an exit at 6. Step 7 adds nothing.
        var now = host.Runtime.Clock.FixedStepCount;
        Assert.Equal(
            [new TriggerEvent(now - 3, TriggerPhase.Enter, "child", "post"), new TriggerEvent(now - 2, TriggerPhase.Stay, "child", "post"),
                new TriggerEvent(now - 1, TriggerPhase.Exit, "child", "post")],
            log.Events);
    }

    /// <summary>A trigger standing still keeps its form from step to step, but not past a change of its own size.</summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    public void A_trigger_standing_still_that_grows_meets_what_it_now_reaches(string shape)
    {
        var host = new GameHost();
        var scene = host.Scene();
        var sensor = scene.Place("sensor", Vector3.Zero);
        // The growth is kept as an action so that it can run after three still steps, once the
        // pass has seen the small shape. The transform is left alone: the size is all that
        // changes.
        Action grow;
        switch (shape)
        {
            case "sphere":
                var sphere = sensor.AddSphere(0.5f, trigger: true);
                grow = () => sphere.Radius = 2f;
                break;
            case "capsule":
                var capsule = sensor.AddCapsule(0.5f, 1.5f, trigger: true);
                grow = () => capsule.Radius = 2f;
                break;
            default:
                var cylinder = sensor.AddCylinder(0.5f, 1f, trigger: true);
                grow = () => cylinder.Radius = 2f;
                break;
        }
        var log = sensor.With<TriggerLog>();
        // The post's near face is at x 1.5, out of reach at radius 0.5 and well inside at radius
        // 2. The enter is expected in the very step after the growth.
        scene.Place("post", new Vector3(2f, 0f, 0f)).AddBox(Vector3.One);
        var step = host.Runtime.Clock.FixedDeltaTime;
        host.Step(3, step);
        Assert.Empty(log.Events);

        grow();
        host.Step(1, step);

        Assert.Equal([new TriggerEvent(host.Runtime.Clock.FixedStepCount, TriggerPhase.Enter, "sensor", "post")], log.Events);
    }

    [Fact]
    public void Volumes_of_one_body_never_meet_each_other()
    {
        var host = new GameHost();
        var scene = host.Scene();
        var root = scene.Place("root", Vector3.Zero);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        root.AddSphere(1f, trigger: true);
        var rootLog = root.With<TriggerLog>();
        var child = scene.Place("child", Vector3.Zero, parent: root.Transform);
        child.AddBox(Vector3.One, trigger: true);
        // The stranger overlaps the root's sphere as well. Its enter shows that the root's trigger
        // works, so the missing enter for the child comes from the two sharing one Rigidbody.
        var stranger = scene.Place("stranger", new Vector3(0.5f, 0f, 0f));
        stranger.AddBox(Vector3.One);

        host.Step(4);

        Assert.Equal(0, rootLog.Count(TriggerPhase.Enter, "child"));
        Assert.Equal(1, rootLog.Count(TriggerPhase.Enter, "stranger"));
    }

    [Fact]
    public void Exits_come_before_enters_within_a_step_and_the_order_repeats_run_to_run()
    {
        // Builds a fresh host on each call, so two calls can be compared event by event. All logs
        // write into one shared list, which keeps the order across objects that separate logs
        // would lose.
        static List<TriggerEvent> Run()
        {
            var host = new GameHost();
            var scene = host.Scene();
            var shared = new List<TriggerEvent>();
            var sensor = scene.Place("sensor", new Vector3(-1.2f, 0f, 0f));
            sensor.AddBox(new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
            sensor.With<TriggerLog>().Events = shared;
            sensor.With<StepMover>().PerStep = new Vector3(0.1f, 0f, 0f);
            // Boxes 0.5 wide stand 1 apart, so the moving sensor loses one as it reaches the next:
            // at x -0.5 it is 0.5 from both left and middle. That brings exits and enters close
            // together in time. The boxes are registered out of their order in space.
            foreach (var (name, x) in new[] { ("left", -1f), ("right", 1f), ("middle", 0f) })
            {
                var go = scene.Place(name, new Vector3(x, 0f, 0f));
                go.AddBox(new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
                go.With<TriggerLog>().Events = shared;
            }
            host.Run(0.6f, 0.02f);
            return shared;
        }

        var first = Run();
        Assert.Equal(first, Run());
        foreach (var step in first.GroupBy(e => e.Step))
        {
            var phases = step.Select(e => e.Phase).ToList();
            // An index of -1 means the step has no such event, and then there is no order to
            // check. For Exit, Exit, Enter the last exit is 1 and the first other event 2, which
            // passes.
            var lastExit = phases.LastIndexOf(TriggerPhase.Exit);
            var firstOther = phases.FindIndex(p => p != TriggerPhase.Exit);
            Assert.True(lastExit < 0 || firstOther < 0 || lastExit < firstOther, $"step {step.Key}: {string.Join(", ", phases)}");
        }
        Assert.Contains(first, e => e.Phase == TriggerPhase.Exit && e.Other == "left");
        Assert.Contains(first, e => e.Phase == TriggerPhase.Enter && e.Other == "right");
    }
}

public class TriggerLayerAndSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Changing_a_layer_to_one_that_does_not_meet_ends_the_pair_and_changing_back_restarts_it(bool solidPartner)
    {
        var host = new GameHost();
        var scene = host.Scene();
        // Nothing moves in this test. The sensor goes to layer 5, so the partner's change to 6 and
        // then to 0 is what ends the pair and starts it again.
        host.Runtime.LayerMatrix.SetMeet(5, 6, false);
        var sensor = scene.Place("sensor", Vector3.Zero);
        sensor.AddSphere(1f, trigger: true);
        var log = sensor.With<TriggerLog>();
        var partner = scene.Place("partner", new Vector3(0.5f, 0f, 0f));
        partner.AddBox(Vector3.One, trigger: !solidPartner);
        sensor.Layer = 5;
        host.Step(3);

        partner.Layer = 6;
        host.Step(3);
        partner.Layer = 0;
        host.Step(3);

        var changes = log.Phases("partner").Where(p => p != TriggerPhase.Stay).ToList();
        Assert.Equal([TriggerPhase.Enter, TriggerPhase.Exit, TriggerPhase.Enter], changes);
    }

    [Fact]
    public void A_trigger_that_survives_a_scene_load_keeps_working_in_the_next_scene()
    {
        var host = new GameHost();
        // Filled when the first scene is built, and read after the second has loaded. That works
        // because the keeper and its log are carried over.
        TriggerLog? log = null;
        host.Runtime.RegisterScene(1, "first", scene =>
        {
            var keeper = scene.Place("keeper", Vector3.Zero);
            keeper.AddSphere(1f, trigger: true);
            log = keeper.With<TriggerLog>();
            keeper.DontDestroyOnLoad();
            scene.Place("old box", new Vector3(0.5f, 0f, 0f)).AddBox(Vector3.One);
        });
        host.Runtime.RegisterScene(2, "second", scene => scene.Place("new box", new Vector3(-0.5f, 0f, 0f)).AddBox(Vector3.One));
        host.Load(1);
        host.Step(3);

        host.Load(2);
        host.Step(3);

        Assert.Equal(1, log!.Count(TriggerPhase.Enter, "old box"));
        Assert.Equal(1, log.Count(TriggerPhase.Enter, "new box"));
        // The keeper's pair with the new box is the one pair left; the pair with the old box must
        // not be carried into the new scene.
        Assert.Equal(1, host.Runtime.ActiveScene.Physics.TriggerPairCount);
    }

    [Fact]
    public void Trigger_hooks_reach_the_behaviours_that_have_them_as_they_come_and_go_during_a_contact()
    {
        var host = new GameHost();
        var scene = host.Scene();
        var sensor = scene.Place("sensor", Vector3.Zero);
        sensor.AddSphere(1f, trigger: true);
        var enters = sensor.With<EnterCounter>();
        scene.Place("partner", new Vector3(0.5f, 0f, 0f)).AddBox(Vector3.One);
        host.Step(3, 0.02f);
        Assert.Equal(1, enters.Enters);

        // A listener added during the contact hears its stays; destroyed, it hears no more; another one takes over.
        var first = sensor.With<TriggerLog>();
        host.Step(2, 0.02f);
        Assert.True(first.Events.Count > 0 && first.Events.All(e => e.Phase == TriggerPhase.Stay), string.Join(", ", first.Events));
        scene.Destroy(first);
        host.Step(1, 0.02f);
        // Counted one step after the destroy, so the check is that nothing more arrives from then
        // on, whatever that first step brought.
        var heard = first.Events.Count;
        host.Step(2, 0.02f);
        Assert.Equal(heard, first.Events.Count);
        var second = sensor.With<TriggerLog>();
        host.Step(1, 0.02f);
        scene.Destroy(scene.FindObject("partner"));
        host.Step(2, 0.02f);
        Assert.Equal(TriggerPhase.Exit, second.Phases("partner")[^1]);
        Assert.All(second.Phases("partner").SkipLast(1), p => Assert.Equal(TriggerPhase.Stay, p));
        Assert.NotEmpty(second.Phases("partner").SkipLast(1));
        Assert.Equal(1, enters.Enters);
    }

    /// <summary>
    /// Registered in this order, so the pass finds (early, a), then (adder, newcomer), then (late, b); nobody on those
    /// listens to stays yet, and when <paramref name="othersListen"/> a far pair does, so the pass hears stays from the start.
    /// </summary>
    private static (GameObject Early, GameObject Adder, GameObject Late, GameObject Newcomer) LateListeners(GameHost host, bool othersListen)
    {
        var scene = host.Scene();
        var early = scene.Place("early", new Vector3(-10f, 0f, 0f));
        early.AddSphere(1f, trigger: true);
        var adder = scene.Place("adder", Vector3.Zero);
        adder.AddSphere(1f, trigger: true);
        var late = scene.Place("late", new Vector3(10f, 0f, 0f));
        late.AddSphere(1f, trigger: true);
        scene.Place("a", new Vector3(-10f, 0f, 0f)).AddBox(Vector3.One);
        scene.Place("b", new Vector3(10f, 0f, 0f)).AddBox(Vector3.One);
        // Waits at z 20, out of reach of everything. A test moves it to the origin between steps,
        // which makes an enter on the adder between the stays of the early and the late pair.
        var newcomer = scene.Place("newcomer", new Vector3(0f, 0f, 20f));
        newcomer.AddSphere(0.5f, trigger: true);
        if (othersListen)
        {
            var listener = scene.Place("listener", new Vector3(0f, 0f, -20f));
            listener.AddSphere(1f, trigger: true);
            listener.With<TriggerLog>();
            scene.Place("c", new Vector3(0f, 0f, -20f)).AddBox(Vector3.One);
        }
        return (early, adder, late, newcomer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stay_listener_added_in_an_enter_hears_the_stays_found_after_that_enter_in_the_same_step(bool othersListen)
    {
        var host = new GameHost();
        var step = host.Runtime.Clock.FixedDeltaTime;
        var (early, adder, late, newcomer) = LateListeners(host, othersListen);
        TriggerLog? earlyLog = null;
        TriggerLog? lateLog = null;
        // Runs inside the pass, at the adder's one enter. By then the early pair's turn in that
        // step is over and the late pair's is still to come.
        adder.With<EnterAction>().Action = _ =>
        {
            earlyLog = early.With<TriggerLog>();
            lateLog = late.With<TriggerLog>();
        };
        host.Step(3, step);

        newcomer.Transform.Position = Vector3.Zero;
        host.Step(2, step);

        Assert.NotNull(earlyLog);
        Assert.NotNull(lateLog);
        // The enter falls at step 4 of 5, so now - 1 is 4. The late log hears steps 4 and 5, the
        // early one just step 5.
        var now = host.Runtime.Clock.FixedStepCount;
        Assert.Equal([new TriggerEvent(now - 1, TriggerPhase.Stay, "late", "b"), new TriggerEvent(now, TriggerPhase.Stay, "late", "b")], lateLog.Events);
        Assert.Equal([new TriggerEvent(now, TriggerPhase.Stay, "early", "a")], earlyLog.Events);
    }

    /// <summary>
    /// The trigger taken out in the same callback (turned solid) still has its stay heard in that step when someone
    /// listened to stays as the step began, as every stay was listed then; otherwise its pairs are not heard again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stay_listener_added_in_an_enter_on_a_trigger_turned_solid_in_it_hears_what_was_listed(bool othersListen)
    {
        var host = new GameHost();
        var step = host.Runtime.Clock.FixedDeltaTime;
        var (_, adder, late, newcomer) = LateListeners(host, othersListen);
        TriggerLog? lateLog = null;
        adder.With<EnterAction>().Action = _ =>
        {
            lateLog = late.With<TriggerLog>();
            // The box b is solid too, so from here the late pair has no trigger left in it and
            // must exit at the next step, whether or not its stay was heard in this one.
            late.GetComponent<Collider>()!.isTrigger = false;
        };
        host.Step(3, step);

        newcomer.Transform.Position = Vector3.Zero;
        host.Step(2, step);

        Assert.NotNull(lateLog);
        var now = host.Runtime.Clock.FixedStepCount;
        TriggerEvent[] heard = othersListen ? [new TriggerEvent(now - 1, TriggerPhase.Stay, "late", "b")] : [];
        Assert.Equal([.. heard, new TriggerEvent(now, TriggerPhase.Exit, "late", "b")], lateLog.Events);
    }

    /// <summary>
    /// A partner's listener comes, goes and comes again during a long contact, while a far pair is heard all along (so
    /// the pass lists stays from the start): the partner hears the stays of exactly the steps it listened in, whether
    /// it is arena geometry, a walking trigger or one standing still.
    /// </summary>
    [Theory]
    [InlineData("static box")]
    [InlineData("walking trigger")]
    [InlineData("still trigger")]
    public void A_partner_hears_stays_in_just_the_steps_its_listener_is_there(string partnerKind)
    {
        var host = new GameHost();
        var scene = host.Scene();
        var step = host.Runtime.Clock.FixedDeltaTime;
        var listener = scene.Place("listener", new Vector3(0f, 0f, -20f));
        listener.AddSphere(1f, trigger: true);
        var far = listener.With<TriggerLog>();
        scene.Place("c", new Vector3(0f, 0f, -20f)).AddBox(Vector3.One);
        var sensor = scene.Place("sensor", Vector3.Zero);
        sensor.AddSphere(1f, trigger: true);
        var partner = scene.Place("partner", new Vector3(0.5f, 0f, 0f));
        if (partnerKind == "static box")
        {
            partner.AddBox(Vector3.One);
        }
        else
        {
            partner.AddSphere(0.5f, trigger: true);
            if (partnerKind == "walking trigger")
            {
                // Back and forth inside the sensor, so its pose is taken anew at every step.
                partner.With<StepMover>().PerStep = new Vector3(0f, 0.001f, 0f);
            }
        }
        host.Step(3, step);
        // Makes sure the setup holds: stays are already being heard by the far pair before the
        // partner gets its first listener.
        Assert.True(far.Count(TriggerPhase.Stay) > 0);

        // Attached when the contact is already running, so the log must open with a stay, not an
        // enter: two steps, two stays.
        var first = partner.With<TriggerLog>();
        host.Step(2, step);
        Assert.Equal([TriggerPhase.Stay, TriggerPhase.Stay], first.Phases("sensor"));
        scene.Destroy(first);
        host.Step(1, step);
        var heard = first.Events.Count;
        host.Step(3, step);
        Assert.Equal(heard, first.Events.Count);
        var second = partner.With<TriggerLog>();
        host.Step(2, step);

        Assert.Equal([TriggerPhase.Stay, TriggerPhase.Stay], second.Phases("sensor"));
        Assert.Equal(second.Events[0].Step + 1, second.Events[1].Step);
    }

    [Fact]
    public void A_trigger_turned_solid_and_back_between_two_steps_goes_on_meeting_its_partners()
    {
        var host = new GameHost();
        var scene = host.Scene();
        var step = host.Runtime.Clock.FixedDeltaTime;
        var sensor = scene.Place("sensor", Vector3.Zero);
        var volume = sensor.AddSphere(1f, trigger: true);
        var solid = scene.Place("solid", new Vector3(0.5f, 0f, 0f));
        solid.AddBox(Vector3.One);
        var solidLog = solid.With<TriggerLog>();
        var younger = scene.Place("younger", new Vector3(-0.5f, 0f, 0f));
        younger.AddSphere(0.5f, trigger: true);
        var youngerLog = younger.With<TriggerLog>();
        host.Step(3, step);

        // No step runs between the two changes, so the pass meets the volume as a trigger both
        // before and after. Each partner must see one unbroken contact over the six steps: an
        // enter and five stays, with no exit and new enter in the middle.
        volume.isTrigger = false;
        volume.isTrigger = true;
        host.Step(3, step);

        TriggerPhase[] expected = [TriggerPhase.Enter, .. Enumerable.Repeat(TriggerPhase.Stay, 5)];
        Assert.Equal(expected, solidLog.Phases("sensor"));
        Assert.Equal(expected, youngerLog.Phases("sensor"));
    }

    [Theory]
    [InlineData("partner")]
    [InlineData("finder")]
    public void An_enter_withheld_because_an_earlier_callback_took_a_volume_out_is_never_followed_by_an_exit(string takenOut)
    {
        var host = new GameHost();
        var scene = host.Scene();
        var step = host.Runtime.Clock.FixedDeltaTime;
        // The pass finds (first, victim) before (second, victim); the first enter takes one side of the second pair out.
        var first = scene.Place("first", Vector3.Zero);
        first.AddSphere(1f, trigger: true);
        var second = scene.Place("second", new Vector3(2.5f, 0f, 0f));
        second.AddSphere(1f, trigger: true);
        var secondLog = second.With<TriggerLog>();
        var victim = scene.Place("victim", new Vector3(0f, 0f, 20f));
        victim.AddSphere(0.5f, trigger: true);
        var victimLog = victim.With<TriggerLog>();
        var gone = takenOut == "partner" ? victim : second;
        var action = first.With<EnterAction>();
        action.Action = c =>
        {
            if (c.GameObject == victim)
            {
                gone.SetActive(false);
                // Cleared after its one use, so that the victim's return, which gives the first
                // trigger another enter, does not switch it off again.
                action.Action = null;
            }
        };
        host.Step(2, step);

        // At x 1.25 the victim is 1.25 from both triggers, inside the 1.5 their radii add up to.
        // The two triggers are 2.5 apart with radii adding up to 2, so they do not meet each
        // other.
        victim.Transform.Position = new Vector3(1.25f, 0f, 0f);
        host.Step(3, step);
        gone.SetActive(true);
        // The next step to run, the first with both volumes back. The log has to start here for
        // this pair: an earlier enter or an exit would make the comparison fail.
        var back = host.Runtime.Clock.FixedStepCount + 1;
        host.Step(2, step);

        // The side still there hears the pair only once both are back, as a new one: no exit of a pair never entered.
        var (log, other) = takenOut == "partner" ? (secondLog, "victim") : (victimLog, "second");
        Assert.Equal([new TriggerEvent(back, TriggerPhase.Enter, log.GameObject.Name, other), new TriggerEvent(back + 1, TriggerPhase.Stay, log.GameObject.Name, other)],
            log.Events.Where(e => e.Other == other));
    }

    /// <summary>
    /// Overrides the enter hook and neither stay nor exit, so the sensor starts the test with
    /// nobody listening to stays.
    /// </summary>
    private sealed class EnterCounter : Behaviour
    {
        public int Enters { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }
}
