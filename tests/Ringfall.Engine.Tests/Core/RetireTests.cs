/*
 * Covers Scene.Retire, which hides an object for reuse without destroying it. The tests retire an
 * object holding a Probe, step the host, show the object again with SetActive and read the journal
 * and lifecycle state. Retiring drops pending calls and makes the behaviour start again on its
 * next showing, whereas a destroyed object ignores it.
 */
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Core;

public class RetireTests
{
    [Fact]
    public void A_retired_object_is_hidden_at_once_hears_no_frame_hooks_and_loses_its_pending_calls()
    {
        var journal = new List<string>();
        GameObject pooled = null!;
        var host = EngineFixture.WithScene(scene =>
        {
            pooled = scene.CreateObject("pooled");
            pooled.AddComponent(new Probe { Journal = journal, Id = "p" });
        });
        host.Step();
        var probe = pooled.GetComponent<Probe>()!;
        var fired = 0;
        // Due during the ten frames stepped below if it survived, so fired staying 0 shows that
        // retiring dropped the call.
        probe.Invoke(() => fired++, 0.05f);
        var updates = probe.Updates;

        host.Scene().Retire(pooled);

        Assert.False(pooled.ActiveInHierarchy);
        Assert.True(pooled.IsAlive);
        host.Step(10);
        Assert.Equal(updates, probe.Updates);
        Assert.Equal(0, fired);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:OnDisable"], journal);
    }

    [Fact]
    public void Shown_again_a_retired_object_starts_afresh_with_its_children_before_its_first_frame_hooks()
    {
        var journal = new List<string>();
        GameObject pooled = null!;
        var host = EngineFixture.WithScene(scene =>
        {
            pooled = scene.CreateObject("pooled");
            pooled.AddComponent(new Probe { Journal = journal, Id = "p" });
            scene.CreateObject("child", pooled.Transform).AddComponent(new Probe { Journal = journal, Id = "c" });
        });
        host.Step();
        host.Scene().Retire(pooled);
        host.Step();
        journal.Clear();
        var probe = pooled.GetComponent<Probe>()!;
        var updates = probe.Updates;

        // Showing calls OnEnable at once, parent before child, but not Awake again. The state
        // falls back from Started to Awake, which is what earns the object a second Start on the
        // next step.
        pooled.SetActive(true);
        Assert.Equal(["p:OnEnable", "c:OnEnable"], journal);
        Assert.Equal(LifecycleState.Awake, probe.Lifecycle);
        host.Step();

        Assert.Equal(["p:OnEnable", "c:OnEnable", "p:Start", "c:Start"], journal);
        Assert.Equal(updates + 1, probe.Updates);
        Assert.Equal(LifecycleState.Started, probe.Lifecycle);
    }

    // A pooled object shown again must take the place in the start order that a clone made at that moment would
    // have: its start may draw from the seeded random, and the draws of one start point go in that order.
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_retired_object_shown_again_starts_after_what_was_made_before_and_before_what_is_made_after(
        bool startedBeforeRetiring, bool startPointWhileRetired)
    {
        var journal = new List<string>();
        GameObject pooled = null!;
        var host = EngineFixture.WithScene(scene =>
        {
            pooled = scene.CreateObject("pooled");
            pooled.AddComponent(new Probe { Journal = journal, Id = "pooled" });
        });
        var scene = host.Scene();
        if (startedBeforeRetiring)
        {
            host.Step();
        }
        // Made after the pooled object but before it is shown again, so ordering by original
        // creation would wrongly put the pooled one first.
        scene.CreateObject("old").AddComponent(new Probe { Journal = journal, Id = "old" });
        scene.Retire(pooled);
        if (startPointWhileRetired)
        {
            // Lets "old" start while the pooled object is hidden. The journal is cleared
            // afterwards, so its Start is missing from the expected list in these cases.
            host.Step();
        }
        journal.Clear();

        pooled.SetActive(true);
        scene.CreateObject("new").AddComponent(new Probe { Journal = journal, Id = "new" });
        host.Step();

        var starts = journal.Where(e => e.EndsWith(":Start")).ToList();
        Assert.Equal(startPointWhileRetired ? ["pooled:Start", "new:Start"] : ["old:Start", "pooled:Start", "new:Start"], starts);
    }

    [Fact]
    public void Retiring_a_destroyed_or_dying_object_does_nothing()
    {
        var journal = new List<string>();
        GameObject dying = null!;
        var host = EngineFixture.WithScene(scene =>
        {
            dying = scene.CreateObject("dying");
            dying.AddComponent(new Probe { Journal = journal, Id = "d" });
        });
        host.Step();
        var scene = host.Scene();
        scene.Destroy(dying);
        // Destruction is still pending here, so the object is alive, and ActiveSelf staying true
        // shows that Retire left it alone.
        scene.Retire(dying);
        Assert.True(dying.ActiveSelf);
        host.Step();
        // Retiring again once the object is dead must neither throw nor add hooks; the journal
        // below holds a single OnDisable.
        scene.Retire(dying);
        Assert.False(dying.IsAlive);
        Assert.Equal(["d:Awake", "d:OnEnable", "d:Start", "d:OnDisable", "d:OnDestroy"], journal);
    }
}
