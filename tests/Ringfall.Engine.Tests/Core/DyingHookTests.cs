/*
 * Covers objects that gain a component or a child while they are being torn down, once through
 * Destroy and once through a scene load. AddsWhileDying makes the addition from its disable or
 * destroy hook and keeps a reference to what it added. The tests queue the teardown, step the host
 * so that it is carried out, and then check that the late addition died too and that the other
 * objects were still dealt with.
 */
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tweening;

namespace Ringfall.Engine.Tests.Core;

/// <summary>Disable and destroy hooks that add to their own dying object.</summary>
public class DyingHookTests
{
    public enum Addition { Shake, Component, Child }

    /// <summary>In its disable or destroy hook, adds something to its own object.</summary>
    private sealed class AddsWhileDying : Behaviour
    {
        public bool InDisable;
        public Addition What;
        /// <summary>
        /// Handed to the added Probe, so the entries in it are that probe's own hooks.
        /// </summary>
        public List<string> Journal = [];
        public Behaviour? Added;

        protected internal override void OnDisable()
        {
            if (InDisable)
            {
                Add();
            }
        }

        protected internal override void OnDestroy()
        {
            if (!InDisable)
            {
                Add();
            }
        }

        private void Add()
        {
            switch (What)
            {
                case Addition.Shake:
                    Transform.ShakePosition(0.3f);
                    // ShakePosition works through a PositionShaker component on the same object,
                    // which is fetched here so that its end can be checked.
                    Added = GameObject.GetComponent<PositionShaker>();
                    break;
                case Addition.Component:
                    Added = GameObject.AddComponent(new Probe { Journal = Journal, Id = "added" });
                    break;
                case Addition.Child:
                    // Parented to the dying object's transform, so it has to go down with its
                    // parent even though it joined after the teardown began.
                    var child = Scene.CreateObject("late child", Transform);
                    Added = child.AddComponent(new Probe { Journal = Journal, Id = "added" });
                    break;
            }
        }
    }

    private static (GameObject Dying, AddsWhileDying Adder) AddDying(Scene scene, string name, bool inDisable, Addition what)
    {
        var go = scene.CreateObject(name);
        go.AddComponent(new Probe { Id = name });
        var adder = go.AddComponent(new AddsWhileDying { InDisable = inDisable, What = what });
        return (go, adder);
    }

    [Theory]
    [InlineData(false, Addition.Shake)]
    [InlineData(true, Addition.Shake)]
    [InlineData(false, Addition.Component)]
    [InlineData(true, Addition.Component)]
    [InlineData(false, Addition.Child)]
    [InlineData(true, Addition.Child)]
    public void What_a_dying_hook_adds_ends_with_the_object_and_the_flush_goes_on(bool inDisable, Addition what)
    {
        GameObject first = null!, second = null!, third = null!;
        AddsWhileDying adder = null!;
        var host = EngineFixture.WithScene(s =>
        {
            (first, adder) = AddDying(s, "first", inDisable, what);
            second = s.CreateObject("second");
            second.AddComponent<Probe>();
            third = s.CreateObject("third");
        });
        // Lets the objects live through one frame before they are destroyed.
        host.Step();
        // The three are queued together with the troublesome one first, so a flush upset by its
        // hook would leave the other two alive.
        host.Scene().Destroy(first);
        host.Scene().Destroy(second);
        host.Scene().Destroy(third);

        host.Step();

        Assert.NotNull(adder.Added);
        Assert.False(adder.Added.IsAlive);
        Assert.False(adder.Added.GameObject.IsAlive);
        Assert.All([first, second, third], go => Assert.False(go.IsAlive));
        // Inactive ones are included, because a leftover on a switched-off object would otherwise
        // go unseen.
        Assert.Empty(host.Scene().FindAll<Behaviour>(includeInactive: true));
        Assert.Empty(host.Scene().Roots);
        // Whatever the added behaviour was told, its hooks came in pairs and it was told it ended.
        if (what != Addition.Shake)
        {
            Assert.Equal("added:OnDestroy", adder.Journal[^1]);
            // Both counts may be zero: an addition that was never enabled must not be told it was
            // disabled.
            Assert.Equal(adder.Journal.Count(e => e.EndsWith(":OnEnable")), adder.Journal.Count(e => e.EndsWith(":OnDisable")));
        }
        // A late error would surface here, since the test host throws from a step when an
        // unexpected error line has been logged.
        host.Step(3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_load_survives_a_dying_hook_that_adds_to_its_object(bool inDisable)
    {
        var host = new GameHost();
        GameObject dying = null!, other = null!;
        host.Runtime.RegisterScene(0, "first", s =>
        {
            other = s.CreateObject("before");
            other.AddComponent<Probe>();
            // Created between two ordinary objects, so the teardown has to get past it whichever
            // end it starts from.
            dying = AddDying(s, "dying", inDisable, Addition.Shake).Dying;
            s.CreateObject("after").AddComponent<Probe>();
        });
        var built = false;
        host.Runtime.RegisterScene(1, "second", s =>
        {
            built = true;
            s.CreateObject("fresh").AddComponent<Probe>();
        });
        host.Load(0);
        host.Step();
        // Kept because ActiveScene refers to the new scene after the load, and the old one must
        // still be searched for leftovers.
        var first = host.Scene();

        host.Runtime.LoadScene(1);
        host.Step();

        Assert.True(built);
        Assert.Equal(1, host.Scene().BuildIndex);
        Assert.False(dying.IsAlive);
        Assert.False(other.IsAlive);
        Assert.Empty(first.FindAll<Behaviour>(includeInactive: true));
        host.Step();
        // Just the fresh probe of the second scene; one carried over from the first would make
        // this two.
        Assert.Single(host.Scene().FindAll<Probe>());
    }
}
