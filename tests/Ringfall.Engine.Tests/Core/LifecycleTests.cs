/*
 * Pins down when the engine calls a behaviour's lifecycle hooks, and in which order. Each test
 * builds a scene through EngineFixture.WithScene, lets Probe components write their hooks to one
 * shared journal list, advances frames with host.Step and compares the journal with the expected
 * sequence. Because Probe does not journal its frame hooks, those are checked through its Updates
 * counter instead. The cases cover building, hiding, disabling, class-level execution order,
 * batches and destruction, with assertions placed between steps to show which hooks run at once
 * and which wait for a frame.
 */
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Every_creation_hook_of_a_scene_load_runs_before_any_first_frame_hook()
    {
        var journal = new List<string>();
        var host = EngineFixture.WithScene(scene =>
        {
            // Three parents with one child each give six probes, so the hook order is checked
            // across separate objects and down the hierarchy as well.
            for (var i = 0; i < 3; i++)
            {
                var go = scene.CreateObject("o" + i);
                go.AddComponent(new Probe { Journal = journal, Id = "a" + i });
                var child = scene.CreateObject("c" + i, go.Transform);
                child.AddComponent(new Probe { Journal = journal, Id = "b" + i });
            }
        });
        // Building the scene must not start anything; first-frame hooks wait for the Step below.
        Assert.DoesNotContain(journal, e => e.EndsWith(":Start"));
        host.Step();
        var lastAwake = journal.FindLastIndex(e => e.EndsWith(":Awake"));
        var firstStart = journal.FindIndex(e => e.EndsWith(":Start"));
        Assert.Equal(6, journal.Count(e => e.EndsWith(":Awake")));
        Assert.Equal(6, journal.Count(e => e.EndsWith(":Start")));
        // Comparing the last Awake with the first Start covers all twelve entries at once: a
        // single Awake that came after any Start would push lastAwake past firstStart.
        Assert.True(lastAwake < firstStart, string.Join(", ", journal));
    }

    [Fact]
    public void Creation_hooks_of_a_build_see_references_set_after_the_component_was_added()
    {
        string? seen = null;
        EngineFixture.WithScene(scene =>
        {
            var go = scene.CreateObject("holder");
            // Both fields are set after AddComponent returns. If Awake ran inside AddComponent, it
            // would call the default empty Seen and the captured value would stay null.
            var reader = go.AddComponent<ReferenceReader>();
            reader.Seen = v => seen = v;
            reader.Authored = "set by the builder";
        });
        Assert.Equal("set by the builder", seen);
    }

    private sealed class ReferenceReader : Behaviour
    {
        public string Authored = "";
        public Action<string> Seen = _ => { };
        protected internal override void Awake() => Seen(Authored);
    }

    [Fact]
    public void A_behaviour_on_an_inactive_object_starts_only_on_the_frame_it_is_first_shown()
    {
        var journal = new List<string>();
        GameObject hidden = null!;
        var host = EngineFixture.WithScene(scene =>
        {
            hidden = scene.CreateObject("hidden");
            // Hidden before the component is added, so the probe gets no chance to wake during the
            // build and stays in the Created state.
            hidden.SetActive(false);
            hidden.AddComponent(new Probe { Journal = journal, Id = "h" });
        });
        host.Step(5);
        Assert.Empty(journal);
        var probe = hidden.GetComponent<Probe>()!;
        Assert.Equal(LifecycleState.Created, probe.Lifecycle);

        // Showing the object runs Awake and OnEnable inside the SetActive call, while Start waits
        // for the next step and comes in the same frame as the first Update.
        hidden.SetActive(true);
        Assert.Equal(["h:Awake", "h:OnEnable"], journal);
        host.Step();
        Assert.Equal(["h:Awake", "h:OnEnable", "h:Start"], journal);
        Assert.Equal(1, probe.Updates);

        // A second hide and show repeats OnDisable and OnEnable but not Start, which a behaviour
        // that has already started does not get again this way.
        hidden.SetActive(false);
        hidden.SetActive(true);
        host.Step();
        Assert.Single(journal, "h:Start");
        Assert.Equal(["h:Awake", "h:OnEnable", "h:Start", "h:OnDisable", "h:OnEnable"], journal);
    }

    [Fact]
    public void Disabled_behaviours_get_no_frame_hooks_and_start_when_enabled()
    {
        var journal = new List<string>();
        Probe probe = null!;
        var host = EngineFixture.WithScene(scene =>
        {
            probe = scene.CreateObject("x").AddComponent(new Probe { Journal = journal });
            // Disabling the component differs from hiding its object: Awake still runs because the
            // object is active, and only OnEnable, Start and the frame hooks wait for Enabled.
            probe.Enabled = false;
        });
        host.Step(3);
        Assert.Equal(["p:Awake"], journal);
        Assert.Equal(0, probe.Updates);
        probe.Enabled = true;
        host.Step();
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start"], journal);
        Assert.Equal(1, probe.Updates);
    }

    [ExecutionOrder(-10)]
    private sealed class Early : Probe { }

    [ExecutionOrder(10)]
    private sealed class Late : Probe { }

    [Fact]
    public void Execution_order_settles_start_order_across_classes()
    {
        var journal = new List<string>();
        var host = EngineFixture.WithScene(scene =>
        {
            var go = scene.CreateObject("x");
            // Added in the reverse of the expected order, so starting them in the order they were
            // added would fail the test.
            go.AddComponent(new Late { Journal = journal, Id = "late" });
            go.AddComponent(new Probe { Journal = journal, Id = "default" });
            go.AddComponent(new Early { Journal = journal, Id = "early" });
        });
        host.Step();
        Assert.Equal(["early:Start", "default:Start", "late:Start"], journal.Where(e => e.EndsWith(":Start")));
    }

    [ExecutionOrder(-20)]
    private sealed class Earliest : Probe { }

    [ExecutionOrder(20)]
    private sealed class Latest : Probe { }

    /// <summary>
    /// Paired by index with s_kindOrders, which must repeat the ExecutionOrder value of each class;
    /// Probe has no attribute and counts as 0. A kind added to one array needs its entry at the
    /// same index in the other.
    /// </summary>
    private static readonly Func<Probe>[] s_orderedKinds = [() => new Earliest(), () => new Early(), () => new Probe(), () => new Late(), () => new Latest()];
    private static readonly int[] s_kindOrders = [-20, -10, 0, 10, 20];

    /// <summary>
    /// Behaviours made in a random mix of classes, some on objects made hidden beforehand and shown in the same
    /// batch (listed then out of the order they were made in), some many to a batch: each batch's creation and
    /// first-frame hooks run by class order, then by when each behaviour was made.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 40)]
    [InlineData(2, 0, 3000)]
    [InlineData(3, 12, 40)]
    [InlineData(4, 300, 2000)]
    public void A_batch_runs_its_hooks_by_execution_order_then_by_when_each_was_made(int seed, int madeHidden, int madeInBatch)
    {
        var random = new Random(seed);
        var journal = new List<string>();
        // Expected sort key of each probe, looked up by its Id when the journal is read back.
        var orderOf = new Dictionary<string, (int Order, int Made)>();
        var hidden = new List<GameObject>();
        var made = 0;
        void Make(Scene scene, bool hide)
        {
            var kind = random.Next(s_orderedKinds.Length);
            var go = scene.CreateObject("o" + made);
            if (hide)
            {
                // Must precede AddComponent, or the probe would wake during the build and the
                // empty-journal check below would fail.
                go.SetActive(false);
                hidden.Add(go);
            }
            var probe = s_orderedKinds[kind]();
            probe.Journal = journal;
            probe.Id = "b" + made;
            // The counter goes up only here, after the object name and Id have used it, so the
            // seventh probe is "b6" with Made 6.
            orderOf[probe.Id] = (s_kindOrders[kind], made++);
            go.AddComponent(probe);
        }
        var host = EngineFixture.WithScene(scene =>
        {
            for (var i = 0; i < madeHidden; i++)
            {
                Make(scene, hide: true);
            }
        });
        Assert.Empty(journal);

        var scene = host.Scene();
        scene.BeginBatch();
        for (var i = 0; i < madeInBatch; i++)
        {
            Make(scene, hide: false);
            // Shows a hidden object after about one creation in four, so old probes join the batch
            // between newer ones. The count is tested first because there may be nothing left to
            // show.
            if (hidden.Count > 0 && random.Next(4) == 0)
            {
                var show = random.Next(hidden.Count);
                hidden[show].SetActive(true);
                hidden.RemoveAt(show);
            }
        }
        scene.EndBatch();
        host.Step();

        foreach (var hook in new[] { ":Awake", ":Start" })
        {
            // Cuts the Id out of an entry, so "b17:Awake" looks up "b17", and yields the keys in
            // the order the hooks really ran.
            var ran = journal.Where(e => e.EndsWith(hook, StringComparison.Ordinal)).Select(e => orderOf[e[..e.IndexOf(':')]]).ToList();
            // Objects still in the hidden list were not shown and must not have run. With 12 made
            // hidden, 40 made in the batch and 5 left over, 47 hooks are expected.
            Assert.Equal(madeInBatch + madeHidden - hidden.Count, ran.Count);
            // Made is unique, so the sorted sequence has exactly one valid order and any misplaced
            // hook shows up as a difference.
            Assert.Equal(ran.OrderBy(r => r.Order).ThenBy(r => r.Made), ran);
        }
    }

    [Fact]
    public void A_destroyed_object_stays_reachable_until_the_end_of_the_step_then_reads_as_not_alive()
    {
        var journal = new List<string>();
        GameObject victim = null!;
        Probe killer = null!;
        var aliveSeenBySibling = new List<bool>();
        var host = EngineFixture.WithScene(scene =>
        {
            victim = scene.CreateObject("victim");
            victim.AddComponent(new Probe { Journal = journal, Id = "v" });
            scene.CreateObject("child", victim.Transform).AddComponent(new Probe { Journal = journal, Id = "vc" });
            // Creation order matters here: the victim updates before the killer and the watcher
            // after it, which puts the watcher's look at IsAlive behind the Destroy call in the
            // same frame.
            killer = scene.CreateObject("killer").AddComponent(new Probe { Journal = journal, Id = "k" });
            scene.CreateObject("watcher").AddComponent(new Probe
            {
                Journal = journal,
                Id = "w",
                OnUpdate = () => aliveSeenBySibling.Add(victim.IsAlive),
            });
        });
        host.Step();
        var victimProbe = victim.GetComponent<Probe>()!;
        // Installed after the first step, so one ordinary frame has gone by and the victim's
        // counter stands at 1.
        killer.OnUpdate = () => killer.Scene.Destroy(victim);
        host.Step();

        // Destroyed during the frame: the watcher later in the same frame still saw it alive, and its own update ran.
        Assert.Equal([true, true], aliveSeenBySibling);
        Assert.Equal(2, victimProbe.Updates);
        Assert.False(victim.IsAlive);
        Assert.False(victimProbe.IsAlive);
        Assert.False(victim.Alive());
        Assert.Contains("v:OnDestroy", journal);
        Assert.Contains("vc:OnDestroy", journal);
        Assert.DoesNotContain(host.Scene().FindAll<Probe>(), x => x.Id is "v" or "vc");

        // Stops the killer from asking again for the destruction of an object that is already
        // gone.
        killer.OnUpdate = null;
        host.Step();
        Assert.Equal(2, victimProbe.Updates);
    }

    [Fact]
    public void Destruction_requested_in_a_physics_step_applies_before_the_frame_hooks()
    {
        Probe victim = null!;
        var host = EngineFixture.WithScene(scene =>
        {
            victim = scene.CreateObject("v").AddComponent<Probe>();
            var killer = scene.CreateObject("k").AddComponent<Probe>();
            killer.OnFixedUpdate = () => scene.Destroy(victim.GameObject);
        });
        // One frame as long as one physics step, so the killer's FixedUpdate runs before the frame
        // hooks. The victim was made first and would otherwise have had its Update, yet its
        // counter stays at 0.
        host.Step(1, 0.02f);
        Assert.False(victim.IsAlive);
        Assert.Equal(0, victim.Updates);
    }
}
