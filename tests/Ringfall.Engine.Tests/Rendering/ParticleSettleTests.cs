using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Tests.Core;

namespace Ringfall.Engine.Tests.Rendering;

/// <summary>
/// Particles are moved only when they are read. Read every frame, they move as the frames go, one step each; read
/// now and then, they must be found exactly where they would have been, to the bit.
/// </summary>
public class ParticleSettleTests
{
    private static (GameHost Host, List<ParticleSystem> Systems) Build(ulong seed)
    {
        var systems = new List<ParticleSystem>();
        var host = EngineFixture.WithScene(scene =>
        {
            var mover = scene.CreateObject("mover");
            // A burst, a burst that fills its small pool, a stream that keeps particles alive for hundreds of
            // frames, and long-lived particles that outlast the steps a system first keeps room for.
            var burst = mover.AddComponent<ParticleSystem>();
            var crowded = scene.CreateObject("crowded", mover.Transform).AddComponent<ParticleSystem>();
            crowded.MaxParticles = 20;
            crowded.Burst = 12;
            crowded.Gravity = -2f;
            var stream = scene.CreateObject("stream").AddComponent<ParticleSystem>();
            stream.Rate = 90f;
            stream.Duration = 6f;
            stream.Burst = 3;
            var slow = scene.CreateObject("slow").AddComponent<ParticleSystem>();
            slow.Lifetime = 4f;
            slow.Burst = 5;
            slow.Gravity = 0.5f;
            systems.AddRange([burst, crowded, stream, slow]);
        }, seed);
        return (host, systems);
    }

    private static List<ParticleSystem.Particle> Snapshot(ParticleSystem system) => system.Particles.ToArray().ToList();

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void Particles_read_now_and_then_are_where_particles_read_every_frame_are(ulong seed)
    {
        var (everyFrame, watched) = Build(seed);
        var (nowAndThen, lazy) = Build(seed);
        var script = new Random((int)seed);
        var compared = 0;
        for (var frame = 0; frame < 900; frame++)
        {
            var frameSeconds = script.Next(3) switch { 0 => 1 / 30f, 1 => 1 / 60f, _ => 1 / 144f };
            if (script.Next(20) == 0)
            {
                var which = script.Next(watched.Count);
                watched[which].Play();
                lazy[which].Play();
            }
            var moved = new Vector3(script.Next(-3, 4), 0, script.Next(-3, 4));
            watched[0].Transform.Position += moved;
            lazy[0].Transform.Position += moved;
            everyFrame.Step(1, frameSeconds);
            nowAndThen.Step(1, frameSeconds);

            var kept = watched.Select(Snapshot).ToList();
            if (script.Next(25) == 0 || frame == 899)
            {
                for (var i = 0; i < kept.Count; i++)
                {
                    var late = Snapshot(lazy[i]);
                    Assert.Equal(kept[i].Count, late.Count);
                    for (var p = 0; p < late.Count; p++)
                    {
                        // Compared as bits: equal floats that differ in sign of zero or NaN payload would hide a change.
                        Assert.True(Bits(kept[i][p]) == Bits(late[p]), $"seed {seed} frame {frame} system {i} particle {p}");
                    }
                    compared += late.Count;
                }
            }
            else
            {
                Assert.Equal(watched.Select(w => w.AliveCount), lazy.Select(l => l.AliveCount));
            }
        }
        Assert.True(compared > 500, $"only {compared} particles compared");
    }

    private static (int, int, int, int, int, int, int, int, int) Bits(ParticleSystem.Particle p) => (
        BitConverter.SingleToInt32Bits(p.Position.X), BitConverter.SingleToInt32Bits(p.Position.Y), BitConverter.SingleToInt32Bits(p.Position.Z),
        BitConverter.SingleToInt32Bits(p.Velocity.X), BitConverter.SingleToInt32Bits(p.Velocity.Y), BitConverter.SingleToInt32Bits(p.Velocity.Z),
        BitConverter.SingleToInt32Bits(p.Age), BitConverter.SingleToInt32Bits(p.Lifetime), BitConverter.SingleToInt32Bits(p.Size));

    [Fact]
    public void A_burst_read_after_some_frames_has_fallen_as_the_frames_say()
    {
        var (host, systems) = Build(5);
        var slow = systems[3];
        slow.Play();
        var start = Snapshot(slow);
        host.Step(3, 0.1f);
        var later = Snapshot(slow);
        Assert.Equal(start.Count, later.Count);
        for (var i = 0; i < later.Count; i++)
        {
            // Three steps of 0.1 s with gravity 0.5: each adds -0.05 to the fall, then moves by the fall so far.
            var v = start[i].Velocity;
            var x = start[i].Position;
            var age = 0f;
            for (var s = 0; s < 3; s++)
            {
                v += new Vector3(0, -0.5f * 0.1f, 0);
                x += v * 0.1f;
                age += 0.1f;
            }
            Assert.Equal(v, later[i].Velocity);
            Assert.Equal(x, later[i].Position);
            Assert.Equal(age, later[i].Age);
            Assert.Equal(start[i].Lifetime, later[i].Lifetime);
        }
    }
}
