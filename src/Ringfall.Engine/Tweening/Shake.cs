using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Tweening;

/// <summary>
/// One shake: a chain of random offsets visited in equal time slices, from zero and back to zero. A finished shake
/// is started again for the next one (see <see cref="Start"/>), so shaking on every hit makes nothing new.
/// </summary>
internal sealed class Shake
{
    // Room for the usual ten jolts and the two rests, so starting one makes nothing.
    private Vector3[] _points = new Vector3[16];
    private int _count;
    private float _duration;
    private float _elapsed;

    /// <summary>Sets the shake up afresh: a new id, a new chain of offsets, from its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Start(int id, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, GameRandom random)
    {
        Id = id;
        _duration = duration;
        _elapsed = 0f;
        Offset = Vector3.Zero;
        var jolts = Math.Max(1, vibrato);
        _count = jolts + 2;
        if (_points.Length < _count)
        {
            _points = new Vector3[_count];
        }
        _points[0] = Vector3.Zero;
        _points[_count - 1] = Vector3.Zero;
        var direction = RandomDirection(random);
        var spread = Math.Clamp(randomness, 0f, 180f) * MathF.PI / 180f;
        for (var i = 1; i <= jolts; i++)
        {
            var fade = fadeOut ? 1f - (i - 1) / (float)jolts : 1f;
            _points[i] = direction * strength * fade;
            direction = Turn(-direction, random.Range(-spread, spread), random);
        }
    }

    public int Id { get; private set; }

    public Vector3 Offset { get; private set; }

    /// <summary>Advances by <paramref name="dt"/>; true once the shake is over (its offset is then zero).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Advance(float dt)
    {
        _elapsed += dt;
        if (_duration <= 0f || _elapsed >= _duration)
        {
            Offset = Vector3.Zero;
            return true;
        }
        var segments = _count - 1;
        var t = _elapsed / _duration * segments;
        var i = Math.Min((int)t, segments - 1);
        Offset = Vector3.Lerp(_points[i], _points[i + 1], t - i);
        return false;
    }

    private static Vector3 RandomDirection(GameRandom random)
    {
        var z = random.Range(-1f, 1f);
        var angle = random.Range(0f, MathF.Tau);
        var r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    /// <summary>Turns <paramref name="direction"/> by <paramref name="angle"/> about a random axis square to it.</summary>
    private static Vector3 Turn(Vector3 direction, float angle, GameRandom random)
    {
        var axis = Vector3.Cross(direction, RandomDirection(random));
        if (axis.LengthSquared() < 1e-8f)
        {
            axis = Vector3.Cross(direction, Vector3.UnitY);
            if (axis.LengthSquared() < 1e-8f)
            {
                axis = Vector3.UnitX;
            }
        }
        var turned = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
        return Vector3.Normalize(turned);
    }
}
