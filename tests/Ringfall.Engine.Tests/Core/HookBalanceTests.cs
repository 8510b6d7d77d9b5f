/*
 * Checks that enable and disable hooks alternate when a behaviour is switched off at awkward
 * moments. TurnsItselfOff does so from its own Awake, in one of three ways, while the scene is
 * being built or after it has loaded; another test shows a hidden object from inside a template's
 * build callback. Both collect hook names in a journal, which AssertPaired walks at the end, once
 * the object has been destroyed.
 */
using System.Numerics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Core;

/// <summary>Disable hooks come only after enable hooks, however a behaviour is switched off.</summary>
public class HookBalanceTests
{
    public enum Misstep { DisableSelf, DeactivateObject, DestroyObject }

    private sealed class TurnsItselfOff : Probe
    {
        public Misstep How;

        protected internal override void Awake()
        {
            // Runs first so that the journal has its Awake entry before the switch-off can cause
            // further hooks.
            base.Awake();
            switch (How)
            {
                case Misstep.DisableSelf: Enabled = false; break;
                case Misstep.DeactivateObject: GameObject.SetActive(false); break;
                case Misstep.DestroyObject: Scene.Destroy(GameObject); break;
            }
        }
    }

    /// <summary>Every disable hook follows an enable hook that no other disable hook answered.</summary>
    private static void AssertPaired(List<string> journal)
    {
        // True between an enable hook and the disable hook that answers it.
        var on = false;
        foreach (var e in journal)
        {
            if (e.EndsWith(":OnEnable"))
            {
                Assert.False(on, string.Join(", ", journal));
                on = true;
            }
            else if (e.EndsWith(":OnDisable"))
            {
                Assert.True(on, string.Join(", ", journal));
                on = false;
            }
        }
        // The journal has to end switched off, so this may be called only after the behaviour has
        // been destroyed.
        Assert.False(on, string.Join(", ", journal));
    }

    [Theory]
    [InlineData(Misstep.DisableSelf, true)]
    [InlineData(Misstep.DisableSelf, false)]
    [InlineData(Misstep.DeactivateObject, true)]
    [InlineData(Misstep.DeactivateObject, false)]
    [InlineData(Misstep.DestroyObject, true)]
    [InlineData(Misstep.DestroyObject, false)]
    public void A_behaviour_switched_off_in_its_own_creation_hook_keeps_its_hooks_paired(Misstep how, bool duringBuild)
    {
        var journal = new List<string>();
        TurnsItselfOff probe = null!;
        void Add(Scene s) => probe = s.CreateObject("x").AddComponent(new TurnsItselfOff { Journal = journal, How = how });
        var host = EngineFixture.WithScene(s =>
        {
            if (duringBuild)
            {
                Add(s);
            }
        });
        // Added to a live scene, the behaviour gets its creation hook outside the build, which is
        // a separate path to cover.
        if (!duringBuild)
        {
            Add(host.Scene());
        }
        host.Step(2);
        Assert.Equal(0, probe.Updates);
        Assert.DoesNotContain("p:Start", journal);

        // Switched back on, it enables and starts as usual, and its end is paired too.
        if (how == Misstep.DisableSelf)
        {
            probe.Enabled = true;
        }
        else if (how == Misstep.DeactivateObject)
        {
            probe.GameObject.SetActive(true);
        }
        host.Step();
        if (how != Misstep.DestroyObject)
        {
            // No OnDisable appears: the behaviour was switched off before it had been enabled, so
            // there was nothing to answer. Its first OnEnable and Start come only now.
            Assert.Equal(["p:Awake", "p:OnEnable", "p:Start"], journal);
            host.Scene().Destroy(probe.GameObject);
            host.Step();
        }
        // Holds for the DestroyObject rows too, whose object went in the earlier steps.
        Assert.Equal("p:OnDestroy", journal[^1]);
        AssertPaired(journal);
    }

    [Fact]
    public void An_object_shown_again_while_a_template_is_cloned_gets_its_enable_hook()
    {
        var journal = new List<string>();
        GameObject pooled = null!;
        var host = EngineFixture.WithScene(s => pooled = s.CreateObject("pooled"));
        var probe = pooled.AddComponent(new Probe { Journal = journal });
        host.Step();
        pooled.SetActive(false);

        // The callback shows an object that is not part of the clone, so its enable hook must not
        // be held back or lost with the cloning.
        host.Scene().Instantiate(new Template("shows the pooled one", _ => pooled.SetActive(true)), Vector3.Zero, Quaternion.Identity);

        // Start is not repeated when the object is shown a second time.
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:OnDisable", "p:OnEnable"], journal);
        host.Step();
        // One update from the step before hiding and one from the step after showing.
        Assert.Equal(2, probe.Updates);
        host.Scene().Destroy(pooled);
        host.Step();
        AssertPaired(journal);
    }
}
