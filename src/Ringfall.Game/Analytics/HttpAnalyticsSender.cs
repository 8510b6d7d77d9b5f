using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Ringfall.Engine.Timing;

namespace Ringfall.Game.Analytics;

/// <summary>
/// Sends the analytics events of the outbox file to an HTTP endpoint in batches, with the API key in a header.
/// The file is the queue: a cursor file next to it keeps how far the endpoint has confirmed, so events not yet
/// confirmed stay on disk across restarts and go out once the endpoint answers. All network and file work runs
/// on a background worker; the main thread only hands over the key and wakes the worker, and hears the outcome
/// through the main-thread queue. A failed send is tried again after a back-off that doubles up to a ceiling. While
/// the endpoint is away, at most <c>maxUnsent</c> events wait: past that the oldest are skipped, counted in one
/// warning.
/// </summary>
public sealed class HttpAnalyticsSender : IEventUploader, IDisposable
{
    public const string KeyHeader = "X-Api-Key";
    public const string CursorFileName = "analytics.sent";
    public const int MaxBatch = 50;
    public const int DefaultMaxUnsent = 10_000;

    private const int ReadChunk = 1 << 20;

    private readonly Uri _endpoint;
    private readonly string _outboxPath;
    private readonly string _cursorPath;
    private readonly MainThreadDispatcher _mainThread;
    private readonly Action<string> _report;
    private readonly Action<string> _warn;
    private readonly Func<TimeSpan, CancellationToken, Task> _wait;
    private readonly int _maxUnsent;
    private readonly TimeSpan _firstRetry;
    private readonly TimeSpan _maxRetry;
    private readonly HttpClient _http;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _worker;
    private volatile AnalyticsConfig? _config;
    private int _batchesSent;
    private int _dropped;
    private bool _disposed;

    /// <param name="endpoint">Where batches are posted (checked by <see cref="AnalyticsSettings.TryEndpoint"/>).</param>
    /// <param name="dataFolder">The folder of the outbox file and the cursor.</param>
    /// <param name="mainThread">Where outcomes are handed back.</param>
    /// <param name="report">Hears each outcome as a plain line, on the main thread.</param>
    /// <param name="firstRetry">The wait after the first failure (doubled after each further one); 1 s by default.</param>
    /// <param name="maxRetry">The longest wait between tries; 60 s by default.</param>
    /// <param name="warn">Hears the line about dropped events, on the main thread; <paramref name="report"/> by default.</param>
    /// <param name="maxUnsent">How many unconfirmed events may wait before the oldest are skipped.</param>
    /// <param name="requestTimeout">How long one post may go unanswered; 15 s by default.</param>
    /// <param name="wait">Waits out a back-off (a test's clock stands in for the real one).</param>
    public HttpAnalyticsSender(Uri endpoint, string dataFolder, MainThreadDispatcher mainThread, Action<string> report,
        TimeSpan? firstRetry = null, TimeSpan? maxRetry = null, HttpMessageHandler? handler = null, Action<string>? warn = null,
        int maxUnsent = DefaultMaxUnsent, TimeSpan? requestTimeout = null, Func<TimeSpan, CancellationToken, Task>? wait = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxUnsent, 1);
        _warn = warn ?? report;
        _maxUnsent = maxUnsent;
        _wait = wait ?? Task.Delay;
        _endpoint = endpoint;
        _outboxPath = Path.Combine(dataFolder, AnalyticsOutbox.FileName);
        _cursorPath = Path.Combine(dataFolder, CursorFileName);
        _mainThread = mainThread;
        _report = report;
        _firstRetry = firstRetry ?? TimeSpan.FromSeconds(1);
        _maxRetry = maxRetry ?? TimeSpan.FromSeconds(60);
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = requestTimeout ?? TimeSpan.FromSeconds(15);
        // Read here, before the game can append anything: a cursor the worker took later could skip fresh events.
        var cursor = StartCursor();
        _worker = Task.Run(() => RunAsync(cursor));
    }

    /// <summary>Batches confirmed by the endpoint so far.</summary>
    public int BatchesSent => Volatile.Read(ref _batchesSent);

    /// <summary>Unconfirmed events skipped so far to keep the wait within the cap.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    public void Activate(AnalyticsConfig config)
    {
        _config = config;
        Wake();
    }

    public void Wake()
    {
        if (_disposed)
        {
            return;
        }
        // Wakes pile up harmlessly: an extra one finds nothing new and waits again.
        if (_wake.CurrentCount == 0)
        {
            _wake.Release();
        }
    }

    /// <summary>Stops the worker, letting a send under way finish for a moment; what is unconfirmed stays on disk.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _stop.Cancel();
        try
        {
            _worker.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The worker ends by cancellation; nothing to report at exit.
        }
        _http.Dispose();
        _stop.Dispose();
        _wake.Dispose();
    }

    private async Task RunAsync(long cursor)
    {
        var token = _stop.Token;
        var failures = 0;
        var droppedThisOutage = 0;
        try
        {
            while (!token.IsCancellationRequested)
            {
                if (failures == 0)
                {
                    await _wake.WaitAsync(token).ConfigureAwait(false);
                }
                else
                {
                    // Wakes do not cut a back-off short: a failing endpoint is not hammered by a busy game.
                    await _wait(Backoff(failures), token).ConfigureAwait(false);
                }
                var config = _config;
                if (config is null)
                {
                    failures = 0;
                    continue;
                }
                cursor = KeepWithinCap(cursor, ref droppedThisOutage);
                // Everything waiting goes out batch by batch before the worker sleeps again.
                while (!token.IsCancellationRequested)
                {
                    var batch = ReadBatch(cursor);
                    if (batch.Events.Count == 0)
                    {
                        if (batch.Next != cursor)
                        {
                            cursor = batch.Next;
                            WriteCursor(cursor);
                        }
                        failures = 0;
                        break;
                    }
                    var problem = await PostAsync(batch.Events, config, token).ConfigureAwait(false);
                    if (problem is not null)
                    {
                        failures++;
                        // One line an outage, not one a try.
                        if (failures == 1)
                        {
                            Report(string.Format(CultureInfo.InvariantCulture,
                                "Analytics: could not send {0} events ({1}); they are kept on disk and tried again, less and less often, until the endpoint answers.",
                                batch.Events.Count, problem));
                        }
                        break;
                    }
                    cursor = batch.Next;
                    WriteCursor(cursor);
                    Interlocked.Increment(ref _batchesSent);
                    if (failures > 0)
                    {
                        Report(droppedThisOutage > 0
                            ? string.Format(CultureInfo.InvariantCulture, "Analytics: the endpoint answers again; {0} events were dropped while it did not.", droppedThisOutage)
                            : "Analytics: the endpoint answers again.");
                    }
                    droppedThisOutage = 0;
                    failures = 0;
                    Report(string.Format(CultureInfo.InvariantCulture, "Analytics: sent {0} events.", batch.Events.Count));
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped.
        }
        catch (ObjectDisposedException)
        {
            // Stopped while waiting after a timed-out stop.
        }
        catch (Exception e)
        {
            Report("Analytics: the sender stopped (" + e.GetType().Name + ": " + e.Message + ").");
        }
    }

    /// <summary>
    /// The cursor moved past the oldest unconfirmed analytics events when more than the cap wait, so a long outage
    /// leaves a bounded backlog; one warning an outage says so.
    /// </summary>
    private long KeepWithinCap(long cursor, ref int droppedThisOutage)
    {
        var ends = new List<long>();
        var at = cursor;
        while (true)
        {
            var batch = ReadLines(at, int.MaxValue, ends);
            if (batch == at)
            {
                break;
            }
            at = batch;
        }
        var excess = ends.Count - _maxUnsent;
        if (excess <= 0)
        {
            return cursor;
        }
        var next = ends[excess - 1];
        WriteCursor(next);
        Interlocked.Add(ref _dropped, excess);
        if (droppedThisOutage == 0)
        {
            var line = string.Format(CultureInfo.InvariantCulture,
                "Analytics: more than {0} events wait unsent; the oldest {1} were dropped, and the oldest go first while the endpoint stays away.", _maxUnsent, excess);
            _mainThread.Post(() => _warn(line));
        }
        droppedThisOutage += excess;
        return next;
    }

    private TimeSpan Backoff(int failures)
    {
        var factor = Math.Pow(2, Math.Min(failures - 1, 30));
        var wait = _firstRetry * factor;
        return wait > _maxRetry ? _maxRetry : wait;
    }

    /// <returns>Null when the endpoint confirmed the batch, else why not (never with the key).</returns>
    private async Task<string?> PostAsync(List<string> events, AnalyticsConfig config, CancellationToken token)
    {
        var body = new StringBuilder();
        body.Append("{\"session_timeout\":").Append(config.SessionTimeoutSeconds.ToString(CultureInfo.InvariantCulture)).Append(",\"events\":[");
        for (var i = 0; i < events.Count; i++)
        {
            if (i > 0)
            {
                body.Append(',');
            }
            body.Append(events[i]);
        }
        body.Append("]}");
        using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint);
        request.Headers.TryAddWithoutValidation(KeyHeader, config.ApiKey);
        request.Content = new StringContent(body.ToString(), Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
        try
        {
            using var response = await _http.SendAsync(request, token).ConfigureAwait(false);
            return response.IsSuccessStatusCode
                ? null
                : "the endpoint answered " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
        }
        catch (HttpRequestException e)
        {
            return e.HttpRequestError.ToString();
        }
        catch (TaskCanceledException) when (!token.IsCancellationRequested)
        {
            return "no answer in time";
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return e.GetType().Name;
        }
    }

    /// <summary>The next analytics events after <paramref name="cursor"/> (other services' lines are passed over), and where the read ended.</summary>
    private (List<string> Events, long Next) ReadBatch(long cursor)
    {
        var events = new List<string>();
        var next = ReadLines(cursor, MaxBatch, null, events);
        return (events, next);
    }

    /// <summary>
    /// Reads whole lines from <paramref name="cursor"/> until <paramref name="max"/> analytics events are found or a
    /// chunk is used up; each event goes to <paramref name="events"/> and where its line ends to <paramref name="ends"/>.
    /// Returns where the read ended (the start of the first line not read).
    /// </summary>
    private long ReadLines(long cursor, int max, List<long>? ends, List<string>? events = null)
    {
        byte[] bytes;
        try
        {
            using var file = new FileStream(_outboxPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length < cursor)
            {
                // The file was replaced by a shorter one: start again at its beginning.
                cursor = 0;
            }
            file.Position = cursor;
            var count = (int)Math.Min(ReadChunk, file.Length - cursor);
            bytes = new byte[count];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing or out of reach for now: nothing to send yet.
            return cursor;
        }

        var next = cursor;
        var start = 0;
        var found = 0;
        // Only whole lines count: the game may be appending the last one right now.
        for (var i = 0; i < bytes.Length && found < max; i++)
        {
            if (bytes[i] != (byte)'\n')
            {
                continue;
            }
            var line = Encoding.UTF8.GetString(bytes, start, i - start);
            start = i + 1;
            next = cursor + start;
            if (IsAnalytics(line))
            {
                found++;
                events?.Add(line);
                ends?.Add(next);
            }
        }
        return next;
    }

    private static bool IsAnalytics(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("service", out var service)
                && service.ValueKind == JsonValueKind.String
                && service.GetString() == AnalyticsOutbox.AnalyticsService;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The stored cursor; on the very first start the end of the file, since earlier events were never meant for an endpoint.</summary>
    private long StartCursor()
    {
        try
        {
            if (File.Exists(_cursorPath)
                && long.TryParse(File.ReadAllText(_cursorPath).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var stored))
            {
                return stored;
            }
            var end = File.Exists(_outboxPath) ? new FileInfo(_outboxPath).Length : 0;
            WriteCursor(end);
            return end;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Through a temporary file and a rename, so a crash never leaves half a number.</summary>
    private void WriteCursor(long cursor)
    {
        try
        {
            var temp = _cursorPath + ".tmp";
            File.WriteAllText(temp, cursor.ToString(CultureInfo.InvariantCulture));
            File.Move(temp, _cursorPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The batch is resent after a restart; the endpoint sees it twice rather than never.
            Report("Analytics: could not record what was sent (" + e.GetType().Name + ").");
        }
    }

    private void Report(string line) => _mainThread.Post(() => _report(line));
}
