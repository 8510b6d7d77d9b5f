using Ringfall.Engine.Timing;

namespace Ringfall.Game.Analytics;

/// <summary>
/// The social SDK: its start-up runs on a worker and completes later; its notifications (start-up complete,
/// the game covered or shown again) are handed to the main thread and arrive at the top of a frame. Its event
/// log goes to the local outbox.
/// </summary>
public sealed class SocialSdk : ISocialSdk
{
    private readonly AnalyticsOutbox _outbox;
    private readonly MainThreadDispatcher _mainThread;
    private readonly Func<bool> _startUp;
    private readonly List<Action> _waiting = [];
    private Action<bool>? _onHide;
    private bool _starting;

    /// <param name="startUp">The start-up work, run off the main thread; true when the SDK can be used.</param>
    public SocialSdk(AnalyticsOutbox outbox, MainThreadDispatcher mainThread, Func<bool> startUp)
    {
        _outbox = outbox;
        _mainThread = mainThread;
        _startUp = startUp;
    }

    public bool IsInitialized { get; private set; }

    public int AppActivations { get; private set; }

    /// <summary>
    /// Starts the SDK once per process. A call while it is starting waits for the same start-up; every waiting
    /// handler is called on the main thread when it ends, whether it succeeded or not.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHide)
    {
        _onHide = onHide;
        if (IsInitialized)
        {
            _mainThread.Post(onInitComplete);
            return;
        }
        _waiting.Add(onInitComplete);
        if (_starting)
        {
            return;
        }
        _starting = true;
        _ = Task.Run(() =>
        {
            bool ok;
            try
            {
                ok = _startUp();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                ok = false;
            }
            _mainThread.Post(() => Complete(ok));
        });
    }

    public void ActivateApp() => AppActivations++;

    public void LogAppEvent(string name, float? valueToSum, EventParameters parameters) => _outbox.Social.LogAppEvent(name, valueToSum, parameters);

    /// <summary>The window is covered or minimised (false) or shown again (true); the game hears it on the main thread.</summary>
    public void SetGameShown(bool shown) => _mainThread.Post(() => _onHide?.Invoke(shown));

    /// <summary>A start-up that makes sure the SDK's log folder exists.</summary>
    public static Func<bool> FolderStartUp(string? folder) => () =>
    {
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        return true;
    };

    private void Complete(bool ok)
    {
        IsInitialized = ok;
        // A failed start-up may be tried again by a later creation.
        _starting = false;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var handler in waiting)
        {
            handler();
        }
    }
}
