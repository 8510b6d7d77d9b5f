using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Rendering;

/// <summary>
/// A small burst-and-stream emitter simulated in the frame loop on scaled time. Particles live in a fixed
/// pool, so playing and stopping never allocates.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    private Particle[] _pool = new Particle[64];
    private float _emitDebt;
    private float _playTime;

    public int MaxParticles
    {
        get => _pool.Length;
        set => _pool = new Particle[Math.Max(1, value)];
    }

    /// <summary>Particles emitted at once when played.</summary>
    public int Burst { get; set; } = 16;

    /// <summary>Particles per second while playing (0: burst only).</summary>
    public float Rate { get; set; }

    /// <summary>How long a stream plays before stopping itself.</summary>
    public float Duration { get; set; } = 0.5f;

    public float Lifetime { get; set; } = 0.6f;
    public float Speed { get; set; } = 3f;
    public float StartSize { get; set; } = 0.15f;
    public float Gravity { get; set; } = 6f;
    public Color Color { get; set; } = Color.White;
    public bool PlayOnStart { get; set; }

    public bool IsPlaying { get; private set; }
    public int AliveCount { get; private set; }
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, AliveCount);

    protected internal override void Start()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        _emitDebt = 0;
        for (var i = 0; i < Burst; i++)
        {
            Emit();
        }
    }

    public void Stop() => IsPlaying = false;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal override void Update()
    {
        // Most systems sit idle between bursts (a combatant carries several): nothing to do.
        if (!IsPlaying && AliveCount == 0)
        {
            return;
        }
        var dt = Time.DeltaTime;
        if (IsPlaying)
        {
            _playTime += dt;
            if (Rate > 0)
            {
                _emitDebt += Rate * dt;
                while (_emitDebt >= 1f)
                {
                    _emitDebt -= 1f;
                    Emit();
                }
            }
            if (_playTime >= Duration)
            {
                IsPlaying = false;
            }
        }
        var gravity = new Vector3(0, -Gravity * dt, 0);
        for (var i = 0; i < AliveCount;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--AliveCount];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Emit()
    {
        if (AliveCount >= _pool.Length)
        {
            return;
        }
        var dir = new Vector3(Random.Range(-1f, 1f), Random.Range(0.2f, 1f), Random.Range(-1f, 1f));
        if (dir.LengthSquared() > 1e-6f)
        {
            dir = Vector3.Normalize(dir);
        }
        _pool[AliveCount++] = new Particle
        {
            Position = Transform.Position,
            Velocity = dir * Speed * Random.Range(0.5f, 1f),
            Age = 0,
            Lifetime = Lifetime * Random.Range(0.7f, 1f),
            Size = StartSize,
        };
    }
}
