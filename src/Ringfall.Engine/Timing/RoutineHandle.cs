namespace Ringfall.Engine.Timing;

/// <summary>
/// Identifies one running routine or pending delayed call. Ids are never reused, so a stale handle can
/// never stop somebody else's routine.
/// </summary>
public readonly record struct RoutineHandle(long Id)
{
    public static readonly RoutineHandle None;
    public bool IsValid => Id != 0;
}
