/*
 * Checks the list of sounds that game code asks for during a frame, first on a bare SoundRequests
 * and then through a running host. The last test uses a small behaviour that asks for a sound in
 * its Update, to show when in a tick the list is emptied.
 */
using Ringfall.Engine.Audio;
using Ringfall.Engine.Tests.Core;

namespace Ringfall.Engine.Tests.Audio;

public sealed class SoundRequestsTests
{
    [Fact]
    public void Requests_last_one_frame_are_not_doubled_and_are_bounded()
    {
        var sounds = new SoundRequests();
        sounds.Play("hit");
        // Builds a separate string object with the same text, so the duplicate must be found by
        // value and not by reference.
        sounds.Play(new string("hit".ToCharArray()));
        sounds.Play("pick");
        Assert.Equal(2, sounds.Count);
        Assert.Equal("hit", sounds[0]);
        Assert.Equal("pick", sounds[1]);

        for (var i = 0; i < 40; i++)
        {
            sounds.Play("cue" + i);
        }
        // The loop brings the distinct names asked for to 42; those beyond the limit are dropped
        // without an exception.
        Assert.Equal(SoundRequests.MaxPerFrame, sounds.Count);
    }

    [Fact]
    public void Muted_asks_for_nothing_and_volume_stays_in_range()
    {
        var sounds = new SoundRequests { Muted = true };
        sounds.Play("hit");
        Assert.Equal(0, sounds.Count);

        sounds.Volume = 3f;
        Assert.Equal(1f, sounds.Volume);
        sounds.Volume = -1f;
        Assert.Equal(0f, sounds.Volume);
        // NaN falls back to full volume.
        sounds.Volume = float.NaN;
        Assert.Equal(1f, sounds.Volume);
    }

    [Fact]
    public void A_frame_starts_with_no_requests_and_what_it_asks_for_is_there_after_it()
    {
        SoundAsker? asker = null;
        var host = EngineFixture.WithScene(scene => asker = scene.CreateObject("asker").AddComponent<SoundAsker>());
        // Asked for before the tick, so it must be gone when the frame's own hooks run.
        host.Runtime.Sounds.Play("hit");
        host.Runtime.Tick(0.016f);
        Assert.Equal(1, host.Runtime.Sounds.Count);
        Assert.Equal("death", host.Runtime.Sounds[0]);
        asker!.Enabled = false;
        host.Runtime.Tick(0.016f);
        Assert.Equal(0, host.Runtime.Sounds.Count);
    }

    private sealed class SoundAsker : Scenes.Behaviour
    {
        protected internal override void Update() => Runtime.Sounds.Play("death");
    }
}
