/*
 * Checks when a scene's contents come to life and when they go: a load asked for in mid-frame, a
 * load of an index that was not registered, a timed destruction whose target outlives its scene,
 * and a destruction ordered while a scene is still being built. Scenes are build callbacks, and
 * the tests carry objects out of them in local variables so that they can be questioned after
 * later steps. Probes write their hook calls as "id:hook" into a journal list shared within a
 * test, which shows both the order of the calls and the absence of some.
 */
using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tests.Physics;

namespace Ringfall.Engine.Tests.Core;

public class SceneLoadTests
{
    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var journal = new List<string>();
        var host = new GameHost();
        Probe loader = null!, keeper = null!;
        host.Runtime.RegisterScene(0, "first", s =>
        {
            loader = s.CreateObject("loader").AddComponent(new Probe { Journal = journal, Id = "loader" });
            keeper = s.CreateObject("keeper").AddComponent(new Probe { Journal = journal, Id = "keeper" });
            keeper.GameObject.DontDestroyOnLoad();
        });
        host.Runtime.RegisterScene(1, "second", s => s.CreateObject("fresh").AddComponent(new Probe { Journal = journal, Id = "fresh" }));
        host.Load(0);
        host.Step();
        var first = host.Scene();

        // Starts false and is set from the late-update hook of the frame that asks for the load,
        // so true shows both that the hook ran and that the old scene was still active then.
        var lateSawOldScene = false;
        loader.OnUpdate = () => host.Runtime.LoadScene(1);
        loader.OnLateUpdate = () => lateSawOldScene = host.Runtime.ActiveScene == first;
        host.Step();

        Assert.True(lateSawOldScene);
        Assert.Equal(1, host.Scene().BuildIndex);
        Assert.False(loader.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.Same(host.Scene(), keeper.Scene);
        Assert.Contains("loader:OnDestroy", journal);
        Assert.DoesNotContain("keeper:OnDestroy", journal);

        var keeperUpdates = keeper.Updates;
        host.Step();
        // One step must give exactly one more update: a survivor left out of the new scene would
        // give none, and one listed twice would give two.
        Assert.Equal(keeperUpdates + 1, keeper.Updates);
        Assert.Contains("fresh:Start", journal);
        Assert.Single(journal, "keeper:Start");
    }

    [Fact]
    public void Loading_an_unknown_index_logs_an_error_and_keeps_the_scene()
    {
        var host = EngineFixture.WithScene(_ => { });
        host.ExpectErrors();
        host.Runtime.LoadScene(9);
        host.Step();
        Assert.Equal(0, host.Scene().BuildIndex);
        Assert.Contains(host.LogLines.Of(Diagnostics.LogLevel.Error), l => l.Contains("build index 9"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_delayed_destruction_moves_with_its_survivor(bool ofChild)
    {
        var journal = new List<string>();
        var host = new GameHost();
        GameObject keeper = null!, part = null!;
        host.Runtime.RegisterScene(0, "first", s =>
        {
            keeper = s.CreateObject("keeper");
            keeper.AddComponent(new Probe { Journal = journal, Id = "keeper" });
            part = s.CreateObject("part", keeper.Transform);
            part.AddComponent(new Probe { Journal = journal, Id = "part" });
            keeper.DontDestroyOnLoad();
        });
        host.Runtime.RegisterScene(1, "second", _ => { });
        host.Load(0);
        var target = ofChild ? part : keeper;
        // The delay starts in the old scene and must go on in the new one. After the load 0.4 s
        // falls short of 0.5 s, while 0.4 + 0.2 = 0.6 s is past it.
        host.Scene().Destroy(target, 0.5f);
        host.Step();
        host.Runtime.LoadScene(1);
        host.Step();
        Assert.Equal(1, host.Scene().BuildIndex);

        host.Run(0.4f);
        Assert.True(target.IsAlive);
        host.Run(0.2f);

        Assert.False(target.IsAlive);
        Assert.Contains(target.Name + ":OnDestroy", journal);
        Assert.Equal(ofChild, keeper.IsAlive);
        // Destroying the child leaves the keeper's own probe; destroying the keeper takes the
        // child's probe with it.
        Assert.Equal(ofChild ? 1 : 0, host.Scene().FindAll<Probe>().Count);
    }

    /// <summary>Destroys its target in its creation hook.</summary>
    private sealed class DestroysOnAwake : Behaviour
    {
        /// <summary>
        /// Set in the object initializer, before AddComponent, so it is already there when Awake
        /// runs.
        /// </summary>
        public GameObject? Target;
        protected internal override void Awake() => Scene.Destroy(Target);
    }

    [Fact]
    public void What_a_scene_build_destroys_is_gone_when_the_build_ends()
    {
        var journal = new List<string>();
        GameObject doomed = null!;
        Probe doomedProbe = null!;
        TriggerLog watcher = null!;
        var host = EngineFixture.WithScene(s =>
        {
            doomed = s.Place("doomed", Vector3.Zero);
            doomed.AddSphere(1f, trigger: true);
            doomedProbe = doomed.AddComponent(new Probe { Journal = journal, Id = "doomed" });
            var watching = s.Place("watcher", Vector3.Zero);
            watching.AddSphere(1f, trigger: true);
            watcher = watching.With<TriggerLog>();
            // Created last, so the doomed object and the watcher are complete when the destruction
            // is ordered.
            s.CreateObject("killer").AddComponent(new DestroysOnAwake { Target = doomed });
        });

        Assert.False(doomed.IsAlive);
        Assert.Equal(["doomed:Awake", "doomed:OnEnable", "doomed:OnDisable", "doomed:OnDestroy"], journal);
        Assert.Null(host.Scene().FindObject("doomed"));
        host.Step(3, 0.02f);
        Assert.Equal(0, doomedProbe.FixedUpdates);
        Assert.Equal(0, doomedProbe.Updates);
        // Both spheres sit on the same spot with radius 1, so a doomed collider left behind would
        // overlap the watcher's during the three steps.
        Assert.Empty(watcher.Events);
    }
}
