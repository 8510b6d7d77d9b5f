using System.Collections.Concurrent;

namespace Ringfall.Game.Tests;

/// <summary>A clock for the sender's back-off that moves only when the test says so: every wait asked for is kept, and ends on <see cref="Release"/>.</summary>
internal sealed class ManualWaits
{
    private readonly BlockingCollection<(TimeSpan Length, TaskCompletionSource Done)> _pending = [];

    public List<TimeSpan> Asked { get; } = [];

    public Task Wait(TimeSpan length, CancellationToken token)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        token.Register(() => done.TrySetCanceled(token));
        _pending.Add((length, done), CancellationToken.None);
        return done.Task;
    }

    /// <summary>Waits for the sender's next back-off, records its length and lets it pass at once.</summary>
    public TimeSpan Release(TimeSpan within)
    {
        Assert.True(_pending.TryTake(out var wait, within), "the sender asked for no back-off");
        Asked.Add(wait.Length);
        wait.Done.TrySetResult();
        return wait.Length;
    }

    /// <summary>Whether the sender is waiting out a back-off right now (without ending it).</summary>
    public bool IsWaiting(TimeSpan within)
    {
        if (!_pending.TryTake(out var wait, within))
        {
            return false;
        }
        _pending.Add(wait);
        return true;
    }
}
