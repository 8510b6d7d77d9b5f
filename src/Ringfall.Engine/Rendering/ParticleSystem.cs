using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Rendering;

/// <summary>
/// A small burst-and-stream emitter simulated in the frame loop on scaled time. Particles live in a fixed
/// pool, so playing and stopping never allocates.
/// </summary>
/// <remarks>
/// Every frame ages the particles and lets those whose time is up go, which decides how many are alive; where the
/// living ones are is only worked out when <see cref="Particles"/> is read. The frames' steps are kept until then
/// and each particle takes the ones it has not had yet, in order, with the same sums it would have had frame by
/// frame, so a frame nobody draws moves no particle and one that is drawn finds them exactly where they would be.
/// A runtime whose frames are never drawn (<see cref="GameRuntime.FramesDrawn"/>) keeps only the ages and lifetimes,
/// which decide how many live (and so whether a later emission finds room and takes its draws), and every particle
/// still takes its draws from the random source; where they are is never worked out, and <see cref="Particles"/>
/// is empty there.
/// </remarks>
public sealed class ParticleSystem : Behaviour
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;

        // The first kept step it has not had yet.
        internal int Settled;
    }

    private Particle[] _pool = new Particle[64];
    // Each living particle's age and lifetime by its place in the pool, where the frames read and write them: a
    // frame touches only these. A particle's own copy of its age is brought up to date when it is read.
    private float[] _ages = new float[64];
    private float[] _lifetimes = new float[64];
    // The frames' steps not yet taken by every living particle: each frame's pull of gravity and its time.
    private Vector3[] _stepPulls = new Vector3[64];
    private float[] _stepTimes = new float[64];
    private int _steps;
    private float _emitDebt;
    private float _playTime;
    private bool _playing;
    private int _alive;

    // Neither playing nor with a particle alive, as every system starts: its frame hook has nothing to do.
    public ParticleSystem() => FrameHooksIdle = true;

    public int MaxParticles
    {
        get => _pool.Length;
        set
        {
            var size = Math.Max(1, value);
            if (size == _pool.Length)
            {
                // Emptied in place: most systems are given the size they were made with.
                Array.Clear(_pool);
                Array.Clear(_ages);
                Array.Clear(_lifetimes);
            }
            else
            {
                _pool = new Particle[size];
                _ages = new float[size];
                _lifetimes = new float[size];
            }
            _steps = 0;
        }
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

    public bool IsPlaying
    {
        get => _playing;
        private set
        {
            _playing = value;
            FrameHooksIdle = !value && _alive == 0;
        }
    }

    public int AliveCount
    {
        get => _alive;
        private set
        {
            _alive = value;
            FrameHooksIdle = !_playing && value == 0;
        }
    }
    /// <summary>The living particles, each where its frames so far have taken it.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (!Runtime.FramesDrawn)
            {
                return [];
            }
            Settle();
            return _pool.AsSpan(0, AliveCount);
        }
    }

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
        var drawn = Runtime.FramesDrawn;
        if (drawn)
        {
            KeepStep(new Vector3(0, -Gravity * dt, 0), dt);
        }
        var ages = _ages;
        var lifetimes = _lifetimes;
        for (var i = 0; i < AliveCount;)
        {
            var age = ages[i] + dt;
            if (age >= lifetimes[i])
            {
                var last = --AliveCount;
                ages[i] = ages[last];
                lifetimes[i] = lifetimes[last];
                if (drawn)
                {
                    _pool[i] = _pool[last];
                }
                continue;
            }
            ages[i] = age;
            i++;
        }
        if (AliveCount == 0)
        {
            _steps = 0;
        }
    }

    private void KeepStep(Vector3 pull, float dt)
    {
        if (_steps == _stepTimes.Length)
        {
            MakeRoomForStep();
        }
        _stepPulls[_steps] = pull;
        _stepTimes[_steps] = dt;
        _steps++;
    }

    /// <summary>Drops the steps every living particle has had; when all are still wanted, keeps room for more.</summary>
    private void MakeRoomForStep()
    {
        var taken = _steps;
        for (var i = 0; i < AliveCount; i++)
        {
            taken = Math.Min(taken, _pool[i].Settled);
        }
        if (taken == 0)
        {
            Array.Resize(ref _stepPulls, _stepPulls.Length * 2);
            Array.Resize(ref _stepTimes, _stepTimes.Length * 2);
            return;
        }
        Array.Copy(_stepPulls, taken, _stepPulls, 0, _steps - taken);
        Array.Copy(_stepTimes, taken, _stepTimes, 0, _steps - taken);
        _steps -= taken;
        for (var i = 0; i < AliveCount; i++)
        {
            _pool[i].Settled -= taken;
        }
    }

    /// <summary>Moves every living particle through the kept steps it has not had, as the frames would have one by one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Settle()
    {
        for (var i = 0; i < AliveCount; i++)
        {
            ref var p = ref _pool[i];
            for (var s = p.Settled; s < _steps; s++)
            {
                p.Velocity += _stepPulls[s];
                p.Position += p.Velocity * _stepTimes[s];
            }
            p.Settled = _steps;
            p.Age = _ages[i];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Emit()
    {
        if (AliveCount >= _pool.Length)
        {
            return;
        }
        // Every particle takes its five draws, in this order, whether or not anyone will see it.
        var dir = new Vector3(Random.Range(-1f, 1f), Random.Range(0.2f, 1f), Random.Range(-1f, 1f));
        var speed = Random.Range(0.5f, 1f);
        var lifetime = Lifetime * Random.Range(0.7f, 1f);
        var i = AliveCount++;
        _ages[i] = 0;
        _lifetimes[i] = lifetime;
        if (!Runtime.FramesDrawn)
        {
            return;
        }
        if (dir.LengthSquared() > 1e-6f)
        {
            dir = Vector3.Normalize(dir);
        }
        _pool[i] = new Particle
        {
            Position = Transform.Position,
            Velocity = dir * Speed * speed,
            Age = 0,
            Lifetime = lifetime,
            Size = StartSize,
            Settled = _steps,
        };
    }
}
