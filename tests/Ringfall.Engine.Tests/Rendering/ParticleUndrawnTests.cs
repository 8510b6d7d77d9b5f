using Ringfall.Engine.Hosting;
using Ringfall.Engine.Rendering;

namespace Ringfall.Engine.Tests.Rendering;

/// <summary>
/// Where frames are not drawn, particles are never placed, yet as many live as where they are, frame by frame, and
/// they take the same draws: a full pool takes none, so how many live decides the draws that follow.
/// </summary>
public class ParticleUndrawnTests
{
    private static (GameHost Host, List<ParticleSystem> Systems) Build(ulong seed, bool framesDrawn)
    {
        var systems = new List<ParticleSystem>();
        var host = new GameHost(seed, framesDrawn: framesDrawn);
        host.Runtime.RegisterScene(0, "test", scene =>
        {
            // A burst, bursts that overfill a small pool, and a stream that runs into its pool's end.
            var burst = scene.CreateObject("burst").AddComponent<ParticleSystem>();
            var crowded = scene.CreateObject("crowded").AddComponent<ParticleSystem>();
            crowded.MaxParticles = 20;
            crowded.Burst = 12;
            crowded.Lifetime = 1.5f;
            var stream = scene.CreateObject("stream").AddComponent<ParticleSystem>();
            stream.MaxParticles = 30;
            stream.Rate = 120f;
            stream.Duration = 2f;
            stream.Burst = 2;
            systems.AddRange([burst, crowded, stream]);
        });
        host.Load(0);
        return (host, systems);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void Undrawn_systems_keep_as_many_alive_and_take_the_same_draws_as_drawn_ones(ulong seed)
    {
        var (drawnHost, drawn) = Build(seed, framesDrawn: true);
        var (undrawnHost, undrawn) = Build(seed, framesDrawn: false);
        var script = new Random((int)seed);
        var full = 0;
        var alive = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            var frameSeconds = script.Next(3) switch { 0 => 1 / 30f, 1 => 1 / 60f, _ => 1 / 144f };
            if (script.Next(12) == 0)
            {
                var which = script.Next(drawn.Count);
                drawn[which].Play();
                undrawn[which].Play();
            }
            drawnHost.Step(1, frameSeconds);
            undrawnHost.Step(1, frameSeconds);

            for (var i = 0; i < drawn.Count; i++)
            {
                Assert.True(drawn[i].AliveCount == undrawn[i].AliveCount,
                    $"seed {seed} frame {frame} system {i}: {drawn[i].AliveCount} drawn, {undrawn[i].AliveCount} undrawn");
                Assert.Equal(drawn[i].AliveCount, drawn[i].Particles.Length);
                Assert.Equal(0, undrawn[i].Particles.Length);
                full += drawn[i].AliveCount == drawn[i].MaxParticles ? 1 : 0;
                alive += drawn[i].AliveCount;
            }
            // A draw from each after every frame: any difference in what the particles took shows here.
            Assert.True(drawnHost.Runtime.Random.NextUInt() == undrawnHost.Runtime.Random.NextUInt(), $"seed {seed} frame {frame}: the draws differ");
        }
        Assert.True(full > 20, $"a pool was full in only {full} frames");
        Assert.True(alive > 1000, $"only {alive} particle-frames");
    }
}
