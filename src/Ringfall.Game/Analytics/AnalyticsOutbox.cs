using System.Text;
using System.Text.Json;

namespace Ringfall.Game.Analytics;

/// <summary>
/// The local record of both outside services: keeps every event in memory and, when a data folder is set,
/// appends each one to analytics.jsonl there, one JSON object a line. Analytics events wait in a buffer until
/// the client is asked to send; social events are written at once. Lines that could not be written (a full
/// disk, a folder that cannot be made) are kept and written first at the next write, so none is reordered; past
/// <see cref="MaxUnwritten"/> the oldest of them go, counted in one warning. In memory only the latest
/// <see cref="MaxRemembered"/> events stay on show: the file is the record, and a long session must not grow.
/// An <see cref="Uploader"/>, when set, is told about every activation and every flush.
/// </summary>
public sealed class AnalyticsOutbox
{
    public const string FileName = "analytics.jsonl";
    public const string AnalyticsService = "analytics";
    public const string SocialService = "social";
    public const int MaxRemembered = 256;
    public const int MaxUnwritten = 10_000;

    private readonly Func<string?> _folder;
    private readonly Func<DateTime> _clock;
    private readonly List<RecordedEvent> _events = [];
    private readonly List<RecordedEvent> _buffer = [];
    private readonly List<RecordedEvent> _unwritten = [];

    /// <param name="folder">Where the file goes, asked at every write; null keeps events in memory only.</param>
    /// <param name="clock">Wall-clock UTC time for the records (never used by gameplay).</param>
    public AnalyticsOutbox(Func<string?> folder, Func<DateTime> clock)
    {
        _folder = folder;
        _clock = clock;
        Analytics = new Client(this);
        Social = new SocialLog(this);
    }

    public IAnalyticsClient Analytics { get; }
    public ISocialSdk Social { get; }

    /// <summary>The latest events handed to either service (at most <see cref="MaxRemembered"/>), in order.</summary>
    public IReadOnlyList<RecordedEvent> Events => _events;

    /// <summary>Analytics events reported but not yet sent.</summary>
    public int PendingCount => _buffer.Count;

    public AnalyticsConfig? Config { get; private set; }
    public int AppActivations { get; private set; }
    public bool SocialInitialized { get; set; } = true;
    public Action<bool>? HideHandler { get; private set; }
    public Exception? LastWriteError { get; private set; }

    /// <summary>Events that failed to reach the file and wait for the next write.</summary>
    public int UnwrittenCount => _unwritten.Count;

    /// <summary>Unwritten events given up, oldest first, to keep the wait within <see cref="MaxUnwritten"/>.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>Hears the one warning when unwritten events start being dropped.</summary>
    public Action<string>? Dropping { get; set; }

    /// <summary>Told once when writing starts to fail (and again only after a write has worked since), with a line for the log.</summary>
    public Action<string>? WriteFailed { get; set; }

    /// <summary>Told when the file takes writes again after failing, with a line for the log.</summary>
    public Action<string>? Recovered { get; set; }

    /// <summary>Sends the file's analytics events on to a remote service; none by default.</summary>
    public IEventUploader? Uploader { get; set; }

    public static string ToJsonLine(RecordedEvent e)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("service", e.Service);
            w.WriteString("name", e.Name);
            w.WriteStartObject("params");
            foreach (var (key, value) in e.Parameters)
            {
                if (value is int i)
                {
                    w.WriteNumber(key, i);
                }
                else
                {
                    w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private RecordedEvent Record(string service, string name, EventParameters parameters)
    {
        var copy = new EventParameters();
        copy.AddRange(parameters);
        var e = new RecordedEvent(_clock(), service, name, copy);
        if (_events.Count == MaxRemembered)
        {
            _events.RemoveAt(0);
        }
        _events.Add(e);
        return e;
    }

    private void Flush()
    {
        var sent = _buffer.Count > 0;
        Write(_buffer);
        _buffer.Clear();
        if (sent)
        {
            Uploader?.Wake();
        }
    }

    private void Write(List<RecordedEvent> events)
    {
        var folder = _folder();
        if (folder is null)
        {
            return;
        }
        _unwritten.AddRange(events);
        if (_unwritten.Count == 0)
        {
            return;
        }
        if (_unwritten.Count > MaxUnwritten)
        {
            var drop = _unwritten.Count - MaxUnwritten;
            _unwritten.RemoveRange(0, drop);
            if (DroppedCount == 0)
            {
                (Dropping ?? WriteFailed)?.Invoke($"More than {MaxUnwritten} analytics events wait to be written; the oldest are dropped to make room ({drop} so far; the count stands in the log when the file takes writes again).");
            }
            DroppedCount += drop;
        }
        var text = new StringBuilder();
        foreach (var e in _unwritten)
        {
            text.Append(ToJsonLine(e)).Append('\n');
        }
        try
        {
            Directory.CreateDirectory(folder);
            Append(Path.Combine(folder, FileName), text.ToString());
            _unwritten.Clear();
            if (LastWriteError is not null)
            {
                Recovered?.Invoke(DroppedCount > 0
                    ? $"Analytics events reach {Path.Combine(folder, FileName)} again; {DroppedCount} of them were dropped while it could not be written."
                    : $"Analytics events reach {Path.Combine(folder, FileName)} again; none was lost.");
            }
            LastWriteError = null;
            DroppedCount = 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Reporting must never stop a round: the lines wait for the next write.
            if (LastWriteError is null)
            {
                WriteFailed?.Invoke($"Could not write analytics events to {Path.Combine(folder, FileName)} ({ex.Message}); they are kept in memory and written once the file can be.");
            }
            LastWriteError = ex;
        }
    }

    /// <summary>
    /// Appends whole lines. A process killed mid-write can leave a last line without its end; that torn line is
    /// closed first, so it stays one unreadable line of its own instead of swallowing the next event.
    /// </summary>
    internal static void Append(string path, string lines)
    {
        using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        var torn = false;
        if (file.Length > 0)
        {
            file.Seek(-1, SeekOrigin.End);
            torn = file.ReadByte() != '\n';
        }
        file.Seek(0, SeekOrigin.End);
        var bytes = Encoding.UTF8.GetBytes(torn ? "\n" + lines : lines);
        file.Write(bytes);
    }

    private sealed class Client(AnalyticsOutbox outbox) : IAnalyticsClient
    {
        public void Activate(AnalyticsConfig config)
        {
            outbox.Config = config;
            outbox.Uploader?.Activate(config);
        }

        public void ReportEvent(string name, EventParameters parameters) =>
            outbox._buffer.Add(outbox.Record(AnalyticsService, name, parameters));

        public void SendEventsBuffer() => outbox.Flush();
    }

    private sealed class SocialLog(AnalyticsOutbox outbox) : ISocialSdk
    {
        public bool IsInitialized => outbox.SocialInitialized;

        public void Init(Action onInitComplete, Action<bool> onHide)
        {
            outbox.HideHandler = onHide;
            onInitComplete();
        }

        public void ActivateApp() => outbox.AppActivations++;

        public void LogAppEvent(string name, float? valueToSum, EventParameters parameters) =>
            outbox.Write([outbox.Record(SocialService, name, parameters)]);
    }
}
