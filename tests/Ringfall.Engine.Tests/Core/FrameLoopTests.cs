namespace Ringfall.Engine.Tests.Core;

public class FrameLoopTests
{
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
        Assert.InRange(probe.FixedUpdates, expectedPerSecond - 1, expectedPerSecond);
        host.Step(frames * 9, frame);
        Assert.InRange(probe.FixedUpdates, expectedPerSecond * 10 - 1, expectedPerSecond * 10);
        Assert.Equal(frames * 10, probe.Updates);
    }

    [Fact]
    public void A_long_stall_is_clamped_to_a_tenth_of_a_second()
    {
        Probe probe = null!;
        var host = EngineFixture.WithScene(s => probe = s.CreateObject("p").AddComponent<Probe>());
        host.Step(1, 3f);
        Assert.Equal(5, probe.FixedUpdates);
        Assert.Equal(0.1, host.Runtime.Clock.Time, 5);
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
        Assert.Equal(["fixed", "fixed", "update", "late"], order);
    }
}
