using System.Collections;

namespace Ringfall.Game.Combatants;

/// <summary>
/// An enemy's flight after a strike as a routine: fleeing set and a path asked for, one wait, fleeing cleared. Every
/// strike starts one, so they are kept for reuse by their enemy; one goes back once it has run to its end.
/// </summary>
internal sealed class FleeRoutine(EnemyStats owner, Stack<FleeRoutine> pool) : IEnumerator
{
    private int _step;

    public object? Current { get; private set; }

    /// <summary>Ready to run from the start.</summary>
    public FleeRoutine Restart()
    {
        _step = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                owner.BeginFlight();
                Current = EnemyStats.FleeWait;
                return true;
            case 1:
                _step = 2;
                Current = null;
                owner.EndFlight();
                pool.Push(this);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();
}
