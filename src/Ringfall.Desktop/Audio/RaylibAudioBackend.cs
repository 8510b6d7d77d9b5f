using Raylib_cs;

namespace Ringfall.Desktop.Audio;

/// <summary>Raylib's sound device, one loaded sound per cue.</summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<string, Sound> _sounds = [];

    public bool Open()
    {
        // Opened while the window opens, perhaps before the window has quietened the library's notes.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    public unsafe void Load(string cue, short[] samples, int sampleRate)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own copy of the samples.
            _sounds[cue] = Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Play(string cue, float volume)
    {
        if (_sounds.TryGetValue(cue, out var sound))
        {
            Raylib.SetSoundVolume(sound, volume);
            Raylib.PlaySound(sound);
        }
    }

    public void Close()
    {
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
