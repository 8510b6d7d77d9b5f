namespace Ringfall.Engine.Timing;

/// <summary>What a routine yields to wait. Keep instances in fields and reuse them: a wait holds no state.</summary>
public abstract class Wait
{
}

/// <summary>Waits the given number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}
