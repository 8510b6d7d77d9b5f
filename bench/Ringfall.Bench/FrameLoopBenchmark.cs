using BenchmarkDotNet.Attributes;
using Ringfall.Engine.Hosting;

namespace Ringfall.Bench;

/// <summary>
/// Whole frames of a scene of behaviours with no physics: every-frame, every-step and after-frame hooks, routines
/// waiting (some inside a routine they yielded), re-armed delayed calls and an object shown and hidden every
/// frame. Stepped through the test host and through the bare runtime; both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class FrameLoopBenchmark
{
    private GameHost _host = null!;

    [Params(100, 1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        _host.Runtime.RegisterScene(0, "bench", s => FrameLoopScene.Build(s, Behaviours));
        _host.Load(0);
        // Past the first routine steps and the growth of the engine's reused lists.
        _host.Step(600);
    }

    [Benchmark]
    public void HostStep() => _host.Step();

    [Benchmark]
    public void RuntimeTick() => _host.Runtime.Tick(GameHost.DefaultFrame);
}
