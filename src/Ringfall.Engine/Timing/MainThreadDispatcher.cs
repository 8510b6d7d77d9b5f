using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Diagnostics;

namespace Ringfall.Engine.Timing;

/// <summary>
/// Work handed to the main thread by background workers (an upload finishing, an outside service calling back).
/// Any thread may post; the frame loop runs what was posted at the top of the next frame, in order, so game
/// code never runs off the main thread.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Calls waiting for the next frame.</summary>
    public int Count => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>
    /// Runs the calls waiting now; calls they post wait for the next frame, so a call that posts itself cannot
    /// hold the frame. A call that throws is logged and the rest still run.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Drain(Log log)
    {
        for (var n = _queue.Count; n > 0 && _queue.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                log.Exception(e, "a call handed to the main thread");
            }
        }
    }
}
