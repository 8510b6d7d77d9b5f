using Ringfall.Game.Audio;

namespace Ringfall.Desktop.Audio;

/// <summary>
/// Makes the game's sound effects from scratch at start-up: short tones and noise bursts with an envelope,
/// so no recorded sound is shipped. Mono, 16-bit.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 22050;

    public static short[] Render(string cue) => cue switch
    {
        // A dull knock: falling pitch over a little noise.
        GameSounds.Hit => Tone(0.09f, 220f, 110f, 0.55f, noise: 0.35f),
        // Two quick rising notes.
        GameSounds.Pick => Join(Tone(0.06f, 880f, 880f, 0.4f), Tone(0.09f, 1320f, 1320f, 0.4f)),
        // A long fall into noise.
        GameSounds.Death => Tone(0.45f, 330f, 60f, 0.6f, noise: 0.5f),
        // A bright three-note chime.
        GameSounds.Purchase => Join(Tone(0.07f, 988f, 988f, 0.35f), Tone(0.07f, 1319f, 1319f, 0.35f), Tone(0.16f, 1976f, 1976f, 0.35f)),
        // A soft tick as each result row appears.
        GameSounds.ResultRow => Tone(0.05f, 660f, 700f, 0.3f),
        _ => [],
    };

    /// <summary>A sine sweeping from <paramref name="from"/> to <paramref name="to"/> Hz, mixed with seeded noise, fading out.</summary>
    private static short[] Tone(float seconds, float from, float to, float gain, float noise = 0f)
    {
        var n = (int)(seconds * SampleRate);
        var samples = new short[n];
        var phase = 0.0;
        // A fixed-seed generator: the same sounds every launch, and nothing drawn from the game's random source.
        var state = 0x2545F491u;
        var attack = Math.Max(1, SampleRate / 400);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            phase += 2 * Math.PI * (from + (to - from) * t) / SampleRate;
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            var envelope = Math.Min(1f, i / (float)attack) * (1f - t) * (1f - t);
            var value = ((1f - noise) * (float)Math.Sin(phase) + noise * white) * gain * envelope;
            samples[i] = (short)(Math.Clamp(value, -1f, 1f) * short.MaxValue);
        }
        return samples;
    }

    private static short[] Join(params short[][] parts) => parts.SelectMany(p => p).ToArray();
}
