using System.Runtime.CompilerServices;

namespace Ringfall.Engine;

/// <summary>
/// The one seedable source of gameplay randomness (xoshiro128** seeded through splitmix64), so a seed
/// replays a round exactly on any machine and runtime version.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(ulong seed) => Reseed(seed);

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        var x = seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public uint NextUInt()
    {
        var result = Rotl(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = Rotl(_s3, 11);
        return result;
    }

    private static uint Rotl(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>An integer in [low, high), upper bound excluded; low when the bounds are equal (or reversed).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Range(int low, int high)
    {
        if (high <= low)
        {
            return low;
        }
        var span = (ulong)((long)high - low);
        // Multiply-shift keeps the draw uniform enough for spans far below 2^32.
        var pick = (long)((NextUInt() * span) >> 32);
        return (int)(low + pick);
    }

    /// <summary>A float in [low, high], both bounds included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Range(float low, float high)
    {
        var unit = (NextUInt() >> 8) / (float)((1 << 24) - 1);
        var value = low + (high - low) * unit;
        // Rounding at the top end must not step outside the closed interval.
        return low <= high ? Math.Clamp(value, low, high) : Math.Clamp(value, high, low);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
