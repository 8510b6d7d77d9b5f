namespace Ringfall.Engine.Audio;

/// <summary>
/// The sounds the game asked for this frame, by cue name, plus the volume and mute the player chose. Game code
/// only asks; the window plays what is left here after the frame, and a headless run simply never looks.
/// </summary>
public sealed class SoundRequests
{
    /// <summary>A frame with a crowd fighting asks for many hits; more than this many at once are noise, not news.</summary>
    public const int MaxPerFrame = 16;

    private readonly string[] _pending = new string[MaxPerFrame];
    private float _volume = 1f;

    public int Count { get; private set; }

    public string this[int index] => index < Count ? _pending[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Master volume in [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    public bool Muted { get; set; }

    /// <summary>Asks for <paramref name="cue"/> once this frame; a cue already asked for is not doubled.</summary>
    public void Play(string cue)
    {
        if (Muted || Count == MaxPerFrame)
        {
            return;
        }
        for (var i = 0; i < Count; i++)
        {
            if (ReferenceEquals(_pending[i], cue) || _pending[i] == cue)
            {
                return;
            }
        }
        _pending[Count++] = cue;
    }

    internal void BeginFrame()
    {
        Array.Clear(_pending, 0, Count);
        Count = 0;
    }
}
