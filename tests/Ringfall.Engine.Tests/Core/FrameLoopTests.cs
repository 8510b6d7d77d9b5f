/*
 * Pins down what one host step does: how many physics steps it runs for the time given, in which
 * order the hook phases follow, and which behaviours a pass visits. Most tests build a scene of
 * Probes, whose counters or callbacks record what ran, then step the host and compare. The
 * execution order test instead uses its own Hooked classes, which state their order and hooks by
 * hand so that an expected journal can be worked out apart from the engine. Callbacks run inside
 * Step, so the captured variables are up to date when it returns.
 */
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Core;

public class FrameLoopTests
{
    /// <summary>
    /// The physics step is 0.02 s of scaled time: 50 a second at scale 1, 25 at a half, 100 at
    /// double and none at zero.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 50)]
    [InlineData(1f / 15f, 1f, 50)]
    [InlineData(1f / 144f, 1f, 50)]
    [InlineData(1f / 60f, 0.5f, 25)]
    [InlineData(1f / 60f, 2f, 100)]
    [InlineData(1f / 60f, 0f, 0)]
    public void Physics_steps_follow_scaled_time(float frame, float timeScale, int expectedPerSecond)
    {
        Probe probe = null!;
        var host = EngineFixture.WithScene(s => probe = s.CreateObject("p").AddComponent<Probe>());
        host.Runtime.Clock.TimeScale = timeScale;
        var frames = (int)Math.Round(1f / frame);
        host.Step(frames, frame);
        // One step fewer is allowed, because rounding in the summed frame times can leave the last
        // step to the next frame.
        Assert.InRange(probe.FixedUpdates, expectedPerSecond - 1, expectedPerSecond);
        host.Step(frames * 9, frame);
        // After ten seconds the shortfall may still be one step at most, so the rounding error
        // must not build up.
        Assert.InRange(probe.FixedUpdates, expectedPerSecond * 10 - 1, expectedPerSecond * 10);
        // Update runs once a frame whatever the time scale, even at zero.
        Assert.Equal(frames * 10, probe.Updates);
    }

    [Fact]
    public void A_long_stall_is_clamped_to_a_tenth_of_a_second()
    {
        Probe probe = null!;
        var host = EngineFixture.WithScene(s => probe = s.CreateObject("p").AddComponent<Probe>());
        host.Step(1, 3f);
        // 3 s is cut to 0.1 s, which holds five steps of 0.02 s; the rest of the stall is dropped
        // and not caught up later.
        Assert.Equal(5, probe.FixedUpdates);
        Assert.Equal(0.1, host.Runtime.Clock.Time, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_hidden_or_shown_by_an_earlier_hook_of_the_pass_is_skipped_or_run_by_the_same_pass(bool hideIt)
    {
        // The pass must look at each behaviour's object as it is when its turn comes, not as it was when the pass began.
        var ran = new List<int>();
        GameObject later = null!;
        var frame = 0;
        EngineFixture.WithScene(s =>
        {
            // With hideIt true, frame 0 hides the later object and frame 1 shows it, so it runs in
            // 1, 3 and 5. With false the parity is swapped and it runs in 0, 2 and 4.
            s.CreateObject("switch").AddComponent(new Probe { OnUpdate = () => later.SetActive(hideIt ? frame % 2 == 1 : frame % 2 == 0) });
            later = s.CreateObject("later");
            later.AddComponent(new Probe { OnUpdate = () => ran.Add(frame) });
            // Created last, so the frame number changes only after the other two have read it in
            // this pass.
            s.CreateObject("counter").AddComponent(new Probe { OnUpdate = () => frame++ });
        }).Step(6);
        // Hidden before its turn in odd (or even) frames, shown again before its turn in the others.
        Assert.Equal(hideIt ? [1, 3, 5] : [0, 2, 4], ran);
    }

    [Fact]
    public void After_frame_hooks_see_the_every_frame_results()
    {
        var value = 0;
        var seen = new List<int>();
        EngineFixture.WithScene(s =>
        {
            // The reader is added first, so only the phase order can make it see the writer's value.
            s.CreateObject("reader").AddComponent(new Probe { OnLateUpdate = () => seen.Add(value) });
            s.CreateObject("writer").AddComponent(new Probe { OnUpdate = () => value++ });
        }).Step(3);
        Assert.Equal([1, 2, 3], seen);
    }

    [Fact]
    public void Physics_steps_run_before_the_frame_hooks_of_the_same_frame()
    {
        var order = new List<string>();
        EngineFixture.WithScene(s => s.CreateObject("p").AddComponent(new Probe
        {
            OnFixedUpdate = () => order.Add("fixed"),
            OnUpdate = () => order.Add("update"),
            OnLateUpdate = () => order.Add("late"),
        })).Step(1, 0.045f);
        // 0.045 s holds two steps of 0.02 s, and the 0.005 s left over is too short for a third.
        Assert.Equal(["fixed", "fixed", "update", "late"], order);
    }

    [Fact]
    public void Every_frame_hook_runs_in_execution_order_and_the_destroyed_drop_out_of_hooks_and_searches_at_once()
    {
        // Hooked behaviours among many without hooks, in three execution orders; then a few die (kept in the lists
        // for a while, unseen) and then most of them (the lists are compacted), and new ones join in between.
        var journal = new List<string>();
        Scene scene = null!;
        var host = EngineFixture.WithScene(s =>
        {
            scene = s;
            for (var i = 0; i < 40; i++)
            {
                var go = s.CreateObject($"o{i}");
                // Has no hooks of its own, so it must never disturb the order or the search counts
                // of the hooked ones.
                go.AddComponent<Quiet>();
                switch (i % 3)
                {
                    case 0: go.AddComponent(new Early { Journal = journal, Id = $"e{i}" }); break;
                    case 1: go.AddComponent(new Plain { Journal = journal, Id = $"p{i}" }); break;
                    default: go.AddComponent(new Late { Journal = journal, Id = $"l{i}" }); break;
                }
            }
        });
        // Works out the order from what the classes state: lower rank first, and within a rank the
        // one constructed earlier. The sort means nothing rests on the order in which FindAll
        // returns them.
        List<string> Expected(string hook) => scene.FindAll<Hooked>()
            .Where(h => h.Hook(hook))
            .OrderBy(h => h.OrderRank).ThenBy(h => h.Joined)
            .Select(h => $"{h.Id}:{hook}").ToList();
        void CheckFrame()
        {
            // A whole phase finishes for all behaviours before the next one begins, so the three
            // lists are simply joined.
            var expected = Expected("Fixed").Concat(Expected("Update")).Concat(Expected("Late")).ToList();
            // The behaviours hold this same list, so it is emptied in place and not replaced.
            journal.Clear();
            // Exactly one physics step long, so each Fixed entry is expected once.
            host.Step(1, 0.02f);
            Assert.Equal(expected, journal);
        }

        CheckFrame();
        // 4 % 3 is 1 and 5 % 3 is 2, so this removes the Plain p4 and the Late l5.
        scene.Destroy(scene.FindObject("o4"));
        scene.Destroy(scene.FindObject("o5"));
        // A step of no length carries out the queued destruction without adding a physics step.
        host.Step(1, 0f);
        Assert.Equal(38, scene.FindAll<Hooked>().Count);
        Assert.Equal(38, scene.FindAll<Quiet>(includeInactive: true).Count);
        CheckFrame();
        Assert.DoesNotContain(journal, line => line.StartsWith("p4:", StringComparison.Ordinal) || line.StartsWith("l5:", StringComparison.Ordinal));

        // Joins last but has the lowest rank, so it must run after the older Early ones and before
        // any Plain or Late one.
        scene.CreateObject("new").AddComponent(new Early { Journal = journal, Id = "e-new" });
        for (var i = 6; i < 36; i++)
        {
            scene.Destroy(scene.FindObject($"o{i}"));
        }
        host.Step(1, 0f);
        // Of the 38 left, 30 go (o6 to o35) and one has joined: o0 to o3, o36 to o39 and the new
        // one make 9.
        Assert.Equal(9, scene.FindAll<Hooked>().Count);
        CheckFrame();
        Assert.Contains("e-new:Update", journal);
    }

    private sealed class Quiet : Behaviour { }

    private abstract class Hooked : Behaviour
    {
        /// <summary>
        /// Shared by the Hooked classes and never reset; only the relative order of the numbers
        /// matters.
        /// </summary>
        private static int s_joined;

        public List<string> Journal { get; init; } = [];
        public string Id { get; init; } = "";
        public int Joined { get; } = ++s_joined;
        /// <summary>
        /// Must repeat the number in the class's ExecutionOrder attribute, or 0 without one, since
        /// the expected journal is sorted by it.
        /// </summary>
        public abstract int OrderRank { get; }
        /// <summary>
        /// Must name exactly the hooks the class overrides. A hook overridden but not listed here
        /// would put lines in the journal that nobody expects.
        /// </summary>
        public abstract bool Hook(string name);

        protected void Note(string hook) => Journal.Add($"{Id}:{hook}");
    }

    [ExecutionOrder(-5)]
    private sealed class Early : Hooked
    {
        public override int OrderRank => -5;
        public override bool Hook(string name) => name is "Update" or "Late";
        protected internal override void Update() => Note("Update");
        protected internal override void LateUpdate() => Note("Late");
    }

    private sealed class Plain : Hooked
    {
        public override int OrderRank => 0;
        public override bool Hook(string name) => name is "Update";
        protected internal override void Update() => Note("Update");
    }

    [ExecutionOrder(5)]
    private sealed class Late : Hooked
    {
        public override int OrderRank => 5;
        public override bool Hook(string name) => name is "Fixed" or "Update";
        protected internal override void FixedUpdate() => Note("Fixed");
        protected internal override void Update() => Note("Update");
    }
}
