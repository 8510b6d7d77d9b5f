using Ringfall.Engine.Hosting;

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
}
