using Ringfall.Engine.Hosting;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Tests.Core;

namespace Ringfall.Engine.Tests.Rendering;

/// <summary>
/// A system with nothing playing and nothing alive does nothing in its frames; whatever wakes it (a burst, a stream
/// with no burst, playing again once all its particles are gone) must have it age and emit from the next frame on.
/// </summary>
public class ParticleIdleTests
{
    [Theory]
    // Burst, rate: a burst alone, a stream with no burst, both.
    [InlineData(4, 0f)]
    [InlineData(0, 50f)]
    [InlineData(4, 50f)]
    public void A_system_woken_from_idle_ages_and_emits_in_the_frames_after_and_idles_again_once_done(int burst, float rate)
    {
        ParticleSystem system = null!;
        var host = EngineFixture.WithScene(scene =>
        {
            system = scene.CreateObject("sparks").AddComponent<ParticleSystem>();
            system.Burst = burst;
            system.Rate = rate;
            system.Duration = 0.2f;
            system.Lifetime = 0.3f;
        });
        host.Step(3, 0.02f);

        for (var time = 0; time < 2; time++)
        {
            system.Play();
            var played = system.AliveCount;
            host.Step(5, 0.02f);

            // 0.1 s on: every burst particle has aged by it, and a stream has made one particle a frame.
            Assert.Equal(played + (rate > 0 ? 5 : 0), system.AliveCount);
            Assert.All(system.Particles.ToArray()[..burst], p => Assert.Equal(0.1f, p.Age, 1e-5f));
            Assert.True(system.IsPlaying, "stopped before its duration");

            host.Step(40, 0.02f);
            Assert.False(system.IsPlaying);
            Assert.Equal(0, system.AliveCount);
        }
    }

    [Fact]
    public void A_stream_stopped_early_still_ages_its_particles_out_and_idles_only_then()
    {
        ParticleSystem system = null!;
        var host = EngineFixture.WithScene(scene =>
        {
            system = scene.CreateObject("sparks").AddComponent<ParticleSystem>();
            system.Burst = 3;
            system.Rate = 50f;
            system.Duration = 1f;
            system.Lifetime = 0.3f;
        });
        system.Play();
        host.Step(2, 0.02f);
        system.Stop();
        var alive = system.AliveCount;
        host.Step(3, 0.02f);

        // Nothing more is made, and what there is keeps ageing: the burst is 0.1 s old.
        Assert.Equal(alive, system.AliveCount);
        Assert.All(system.Particles.ToArray()[..3], p => Assert.Equal(0.1f, p.Age, 1e-5f));
        host.Step(15, 0.02f);
        Assert.Equal(0, system.AliveCount);
    }
}
