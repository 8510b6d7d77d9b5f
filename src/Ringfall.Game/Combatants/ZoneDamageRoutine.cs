using System.Collections;

namespace Ringfall.Game.Combatants;

/// <summary>Zone damage as a routine: a wait of one tick, then a tick of damage, for as long as the body lives outside the safe area.</summary>
internal sealed class ZoneDamageRoutine(HitCollider body) : IEnumerator
{
    private bool _started;
    private bool _ended;

    public object? Current { get; private set; }

    /// <summary>Ready to run from the start.</summary>
    public ZoneDamageRoutine Restart()
    {
        _started = false;
        _ended = false;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (_ended)
        {
            return false;
        }
        if (_started && !body.ZoneTick())
        {
            _ended = true;
            Current = null;
            return false;
        }
        _started = true;
        Current = HitCollider.ZoneTickWait;
        return true;
    }

    public void Reset() => throw new NotSupportedException();
}
