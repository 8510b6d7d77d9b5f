namespace Ringfall.Engine.Timing;

/// <summary>What a routine yields to wait. Keep instances in fields and reuse them: a wait holds no state.</summary>
public abstract class Wait
{
}
