namespace Ringfall.Desktop.Audio;

/// <summary>The sound device as the player needs it; the window's one is Raylib's, tests use a fake.</summary>
internal interface IAudioBackend
{
    /// <summary>Opens the device; false when there is none (no sound card, no server).</summary>
    bool Open();

    void Load(string cue, short[] samples, int sampleRate);

    void Play(string cue, float volume);

    void Close();
}
