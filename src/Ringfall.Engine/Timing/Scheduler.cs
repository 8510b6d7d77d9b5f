using System.Collections;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Timing;

/// <summary>
/// Timed routines and delayed calls of one scene, owned by behaviours and run on the scaled clock.
/// Routines pause while their object is inactive; both end when their owner is destroyed. A routine that
/// yields another routine (an <see cref="IEnumerator"/>) runs it to its end, then resumes in the same step;
/// the inner one belongs to the same handle, so stopping the outer one stops it too.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// How early a delayed call falls due: half a microsecond, so that waits summed from float steps do not slip a
    /// frame. Anything timed to fall due with the delayed calls uses the same.
    /// </summary>
    public const double DueSlack = 5e-7;

    // Sized for a busy round from the start, so scheduling during play does not grow them.
    private const int BusyRound = 128;

    private readonly Scene _scene;
    private readonly List<Entry> _entries = new(BusyRound);
    private readonly Stack<Entry> _free = new(BusyRound);
    private Entry[] _snapshot = new Entry[32];
    // The delayed call being made, already marked done.
    private Entry? _running;
    private static long s_nextId;

    internal Scheduler(Scene scene)
    {
        _scene = scene;
        // Entries are made with the scene too: a call scheduled when more are pending than ever before takes a spare one.
        for (var i = 0; i < BusyRound; i++)
        {
            _free.Push(new Entry());
        }
    }

    private GameClock Clock => _scene.Runtime.Clock;

    public int PendingCount => _entries.Count;

    internal RoutineHandle StartRoutine(Behaviour owner, IEnumerator routine)
    {
        if (!owner.IsAlive)
        {
            return RoutineHandle.None;
        }
        var e = Rent();
        e.Owner = owner;
        owner.ScheduledEntries++;
        e.Routine = routine;
        _entries.Add(e);
        var handle = new RoutineHandle(e.Id);
        Step(e);
        return handle;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal RoutineHandle Invoke(Behaviour owner, Action call, float seconds)
    {
        if (!owner.IsAlive)
        {
            return RoutineHandle.None;
        }
        var e = Rent();
        e.Owner = owner;
        owner.ScheduledEntries++;
        e.Call = call;
        e.Due = Clock.Time + Math.Max(0f, seconds);
        _entries.Add(e);
        return new RoutineHandle(e.Id);
    }

    internal void DestroyLater(GameObject target, float seconds)
    {
        var e = Rent();
        e.DestroyTarget = target;
        e.Due = Clock.Time + seconds;
        _entries.Add(e);
    }

    /// <summary>Whether the routine behind <paramref name="handle"/> will still step: started, not ended, not stopped.</summary>
    internal bool IsRunning(Behaviour owner, RoutineHandle handle)
    {
        foreach (var e in _entries)
        {
            if (e.Id == handle.Id && e.Owner == owner && e.Routine is not null)
            {
                return !e.Done;
            }
        }
        return false;
    }

    internal bool Stop(Behaviour owner, RoutineHandle handle)
    {
        if (owner.ScheduledEntries == 0)
        {
            return false;
        }
        foreach (var e in _entries)
        {
            if (e.Id == handle.Id && e.Owner == owner && !e.Done)
            {
                e.Done = true;
                return true;
            }
        }
        return false;
    }

    internal void StopAllRoutines(Behaviour owner)
    {
        if (owner.ScheduledEntries == 0)
        {
            return;
        }
        foreach (var e in _entries)
        {
            if (e.Owner == owner && e.Routine is not null)
            {
                e.Done = true;
            }
        }
    }

    internal void CancelInvoke(Behaviour owner, Action? call)
    {
        if (owner.ScheduledEntries == 0)
        {
            return;
        }
        foreach (var e in _entries)
        {
            if (e.Owner == owner && e.Call is not null && (call is null || e.Call.Equals(call)))
            {
                e.Done = true;
            }
        }
    }

    internal bool IsInvoking(Behaviour owner, Action call)
    {
        if (owner.ScheduledEntries == 0)
        {
            return false;
        }
        foreach (var e in _entries)
        {
            if (!e.Done && e.Owner == owner && e.Call is not null && e.Call.Equals(call))
            {
                return true;
            }
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void StopAllFor(Behaviour owner)
    {
        // Every behaviour destroyed comes here: with a crowd's routines in the list, walking it for each one told.
        // So does a pooled object put away by its own delayed call, whose one entry is the call running now.
        if (owner.ScheduledEntries == 0 || (owner.ScheduledEntries == 1 && _running is { Done: true } running && running.Owner == owner))
        {
            return;
        }
        foreach (var e in _entries)
        {
            if (e.Owner == owner)
            {
                e.Done = true;
            }
        }
    }

    /// <summary>Hands a surviving behaviour's entries over to the next scene's scheduler.</summary>
    internal void MoveTo(Behaviour owner, Scheduler next)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Owner == owner && !e.Done)
            {
                _entries.RemoveAt(i);
                next._entries.Add(e);
            }
        }
    }

    /// <summary>Hands the delayed destructions of a survivor and of its children over to the next scene's scheduler.</summary>
    internal void MoveDestructionsTo(GameObject survivor, Scheduler next)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.DestroyTarget is { } target && !e.Done && target.IsAlive && target.Transform.IsChildOf(survivor.Transform))
            {
                _entries.RemoveAt(i);
                next._entries.Add(e);
            }
        }
    }

    /// <summary>Runs every routine step and delayed call that is due, in the order they were scheduled.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RunDue()
    {
        var count = _entries.Count;
        if (count == 0)
        {
            return;
        }
        if (_snapshot.Length < count)
        {
            _snapshot = new Entry[Math.Max(count, _snapshot.Length * 2)];
        }
        _entries.CopyTo(_snapshot);
        var now = Clock.Time;
        var frame = Clock.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var e = _snapshot[i];
            _snapshot[i] = null!;
            if (e.Done)
            {
                continue;
            }
            if (e.Owner is not null && !e.Owner.IsAlive)
            {
                e.Done = true;
                continue;
            }
            if (e.Routine is not null)
            {
                // Whether it is due is on the entry; whether its object is shown is read only then.
                var due = e.WaitsFrame ? frame >= e.ResumeFrame : now + DueSlack >= e.Due;
                if (due && e.Owner!.GameObject.ActiveInHierarchy)
                {
                    Step(e);
                }
            }
            else if (now + DueSlack >= e.Due)
            {
                e.Done = true;
                if (e.Call is not null)
                {
                    RunCall(e);
                }
                else if (e.DestroyTarget is not null)
                {
                    e.DestroyTarget.Scene.Destroy(e.DestroyTarget);
                }
            }
        }
        RecycleDone();
    }

    /// <summary>Takes the entries that are done out of the list, keeping the order of the rest, and puts them back in the pool in list order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RecycleDone()
    {
        var entries = _entries;
        var count = entries.Count;
        var i = 0;
        while (i < count && !entries[i].Done)
        {
            i++;
        }
        if (i == count)
        {
            return;
        }
        var kept = i;
        for (; i < count; i++)
        {
            var e = entries[i];
            if (!Recycle(e))
            {
                entries[kept++] = e;
            }
        }
        entries.RemoveRange(kept, count - kept);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunCall(Entry e)
    {
        var outer = _running;
        _running = e;
        try
        {
            e.Call!();
        }
        catch (Exception ex)
        {
            _scene.Runtime.Log.Exception(ex, $"delayed call {e.Call!.Method.Name} on '{e.Owner!.GameObject.Name}'");
        }
        finally
        {
            _running = outer;
        }
    }

    /// <summary>Advances the routine to its next wait, through any routines it yields and back out of those that end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Step(Entry e)
    {
        while (true)
        {
            bool more;
            try
            {
                more = e.Routine!.MoveNext();
            }
            catch (Exception ex)
            {
                // A fault ends the routine and every routine waiting on it.
                _scene.Runtime.Log.Exception(ex, $"routine of {e.Owner!.GetType().Name} on '{e.Owner.GameObject.Name}'");
                e.Done = true;
                return;
            }
            if (e.Done)
            {
                // It stopped itself (or its owner's routines) in that step.
                return;
            }
            if (!more)
            {
                if (e.Callers is { Count: > 0 } callers)
                {
                    e.Routine = callers.Pop();
                    continue;
                }
                e.Done = true;
                return;
            }
            switch (e.Routine.Current)
            {
                case WaitForSeconds w:
                    e.WaitsFrame = false;
                    e.Due = Clock.Time + w.Seconds;
                    return;
                case IEnumerator inner:
                    // Its first step runs at once, as a routine's does when started.
                    (e.Callers ??= new Stack<IEnumerator>()).Push(e.Routine);
                    e.Routine = inner;
                    continue;
                default:
                    // null or anything else: resume next frame
                    e.WaitsFrame = true;
                    e.ResumeFrame = Clock.FrameCount + 1;
                    return;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Entry Rent()
    {
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Id = Interlocked.Increment(ref s_nextId);
        return e;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Recycle(Entry e)
    {
        if (!e.Done)
        {
            return false;
        }
        if (e.Owner is { } owner)
        {
            owner.ScheduledEntries--;
        }
        e.Reset();
        _free.Push(e);
        return true;
    }

    private sealed class Entry
    {
        public long Id;
        public Behaviour? Owner;
        /// <summary>The innermost routine running under this entry's handle.</summary>
        public IEnumerator? Routine;

        /// <summary>The routines waiting for <see cref="Routine"/> to end, innermost on top; kept with the pooled entry.</summary>
        public Stack<IEnumerator>? Callers;
        public Action? Call;
        public GameObject? DestroyTarget;
        public double Due;
        public bool WaitsFrame;
        public long ResumeFrame;
        public bool Done;

        public void Reset()
        {
            Owner = null;
            Routine = null;
            Callers?.Clear();
            Call = null;
            DestroyTarget = null;
            Due = 0;
            WaitsFrame = false;
            ResumeFrame = 0;
            Done = false;
        }
    }
}
