using Ringfall.Engine.Audio;
using Ringfall.Engine.Diagnostics;
using Ringfall.Game.Audio;

namespace Ringfall.Desktop.Audio;

/// <summary>
/// Plays what the frame asked for. Without a sound device the game goes on silent: one log line, then every
/// call does nothing.
/// </summary>
internal sealed class SoundPlayer : IDisposable
{
    private readonly IAudioBackend _backend;

    private SoundPlayer(IAudioBackend backend, bool available)
    {
        _backend = backend;
        Available = available;
    }

    public bool Available { get; }

    public static SoundPlayer Open(IAudioBackend backend, Log log)
    {
        bool opened;
        try
        {
            opened = backend.Open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            opened = false;
        }
        if (!opened)
        {
            log.Warning("No audio device: the game runs without sound.");
            return new SoundPlayer(backend, available: false);
        }
        foreach (var cue in GameSounds.All)
        {
            backend.Load(cue, SoundSynth.Render(cue), SoundSynth.SampleRate);
        }
        return new SoundPlayer(backend, available: true);
    }

    /// <summary>Plays this frame's requests at the chosen volume.</summary>
    public void Play(SoundRequests requests)
    {
        if (!Available || requests.Muted || requests.Volume <= 0f)
        {
            return;
        }
        for (var i = 0; i < requests.Count; i++)
        {
            _backend.Play(requests[i], requests.Volume);
        }
    }

    public void Dispose()
    {
        if (Available)
        {
            _backend.Close();
        }
    }
}
