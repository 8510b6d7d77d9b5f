using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Timing;

/// <summary>
/// The engine's clock. All gameplay time comes from here: scaled time advances by the frame's duration
/// times <see cref="TimeScale"/>; physics advances in fixed steps of <see cref="FixedDeltaTime"/> scaled seconds.
/// </summary>
public sealed class GameClock
{
    /// <summary>Longest frame the loop accepts; a longer stall is clamped so physics does not spiral.</summary>
    public const float MaxFrameSeconds = 0.1f;

    public const float DefaultFixedStep = 0.02f;

    private float _timeScale = 1f;

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    /// <summary>Global time scale; 0 pauses scaled time, the physics steps and every timed wait.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds of the current frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started, as of the current frame.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Scaled time of the physics step being run (or last run).</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal double Accumulator;

    internal void BeginFrame(float unscaledSeconds)
    {
        if (float.IsNaN(unscaledSeconds) || unscaledSeconds < 0)
        {
            unscaledSeconds = 0;
        }
        unscaledSeconds = Math.Min(unscaledSeconds, MaxFrameSeconds);
        UnscaledDeltaTime = unscaledSeconds;
        FrameDeltaTime = unscaledSeconds * _timeScale;
        UnscaledTime += unscaledSeconds;
        Time += FrameDeltaTime;
        Accumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>Takes one fixed step out of the accumulator when one is owed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool TryTakeFixedStep()
    {
        // Tolerance for float steps summing to just under a whole number of physics steps.
        if (Accumulator + 1e-7 < FixedDeltaTime)
        {
            return false;
        }
        Accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
        return true;
    }
}
