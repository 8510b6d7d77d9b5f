/*
 * Checks SoundPlayer against an in-memory backend, once with no device to open and once with one.
 * Each test opens a player on a FakeBackend, queues cues on a SoundRequests and hands it to Play,
 * then reads what the backend recorded. No real audio hardware is touched.
 */
using Ringfall.Desktop.Audio;
using Ringfall.Engine.Audio;
using Ringfall.Engine.Diagnostics;
using Ringfall.Game.Audio;

namespace Ringfall.Desktop.Tests;

public sealed class SoundPlayerTests
{
    [Fact]
    public void Without_a_device_the_game_is_silent_and_says_so_once()
    {
        var lines = new MemoryLogSink();
        var backend = new FakeBackend { Opens = false };
        using var player = SoundPlayer.Open(backend, new Log().AddSink(lines));
        var requests = new SoundRequests();
        requests.Play(GameSounds.Hit);
        player.Play(requests);
        // Played twice so that a message logged per call would give two lines and fail
        // Assert.Single below.
        player.Play(requests);

        Assert.False(player.Available);
        Assert.Empty(backend.Loaded);
        Assert.Empty(backend.Played);
        Assert.Equal("No audio device: the game runs without sound.", Assert.Single(lines.Lines).Line);
    }

    [Fact]
    public void With_a_device_every_cue_is_made_and_requests_play_at_the_volume_unless_muted()
    {
        var backend = new FakeBackend();
        using var player = SoundPlayer.Open(backend, new Log());
        // Both sides are sorted because a dictionary promises no key order.
        Assert.Equal(GameSounds.All.Order(), backend.Loaded.Keys.Order());
        // Sample counts over the sample rate are seconds, so each cue must last between 20 ms and
        // 1 s.
        Assert.All(backend.Loaded.Values, s => Assert.InRange(s.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate));
        // Audible, and never clipped to the rails.
        Assert.All(backend.Loaded.Values, s => Assert.InRange(s.Max(v => Math.Abs((int)v)), 3000, short.MaxValue - 1));

        var requests = new SoundRequests { Volume = 0.4f };
        requests.Play(GameSounds.Pick);
        requests.Play(GameSounds.Death);
        player.Play(requests);
        Assert.Equal([(GameSounds.Pick, 0.4f), (GameSounds.Death, 0.4f)], backend.Played);

        requests.Volume = 0f;
        player.Play(requests);
        // The two entries are those of the first Play; the muted one added nothing.
        Assert.Equal(2, backend.Played.Count);
    }

    private sealed class FakeBackend : IAudioBackend
    {
        public bool Opens { get; init; } = true;
        public Dictionary<string, short[]> Loaded { get; } = [];
        public List<(string, float)> Played { get; } = [];

        public bool Open() => Opens;
        public void Load(string cue, short[] samples, int sampleRate) => Loaded[cue] = samples;
        public void Play(string cue, float volume) => Played.Add((cue, volume));
        public void Close()
        {
        }
    }
}
