using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Navigation;

/// <summary>
/// The slot keeping of a grid's small memories of answers: a few slots reused oldest first, all forgotten as soon as
/// the grid's version moves on (a bake or a refresh may change any answer). Each memory keeps its own questions and
/// answers by slot.
/// </summary>
internal sealed class RecallSlots(int slots)
{
    private readonly int _slots = slots;
    private int _used;
    private int _next;
    private int _version = -1;

    /// <summary>How many slots hold answers for grid version <paramref name="version"/>; a newer version forgets them all first.</summary>
    public int UsedFor(int version)
    {
        if (version != _version)
        {
            Forget();
            _version = version;
        }
        return _used;
    }

    /// <summary>The slot for a new answer, in place of the oldest one; -1 for an answer worked out on a version no longer asked about.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Claim(int version)
    {
        if (version != _version)
        {
            return -1;
        }
        var slot = _next;
        _next = (_next + 1) % _slots;
        _used = Math.Max(_used, slot + 1);
        return slot;
    }

    /// <summary>Forgets every answer and the version they were for, as new slots would have it.</summary>
    public void Reset()
    {
        Forget();
        _version = -1;
    }

    public void Forget()
    {
        _used = 0;
        _next = 0;
    }
}
