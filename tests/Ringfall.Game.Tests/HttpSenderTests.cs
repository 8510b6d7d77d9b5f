/*
 * Runs the analytics sender against a listener on a loopback port, with the outbox writing events
 * to a temporary folder that the sender shares. A test starts a sender, activates the outbox with
 * the key and reports events, then reads what the nested receiver got or waits for a log line. The
 * sender works on its own thread and hands its log calls to the main-thread dispatcher, so those
 * lines reach the memory sink only when a test drains it. Back-off runs either on short real waits
 * or on a hand-released clock that makes each retry a step of the test.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Timing;
using Ringfall.Game.Analytics;

namespace Ringfall.Game.Tests;

/// <summary>The analytics sender against a real HTTP listener on this machine.</summary>
public sealed class HttpSenderTests : IDisposable
{
    private const string Key = "9f1c2d3e-4b5a-6978-8a9b-0c1d2e3f4a5b";
    /// <summary>
    /// An upper limit, not a delay: each wait that uses it ends as soon as its condition holds, so
    /// only a failing test spends the whole time.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(15);

    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each test a folder that
    /// no other test reads or deletes.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ringfall-http-" + Guid.NewGuid().ToString("N"));
    private readonly MainThreadDispatcher _mainThread = new();
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log;
    private readonly AnalyticsOutbox _outbox;
    /// <summary>
    /// Fixed once per test, so a receiver opened later, or opened again after an outage, is found
    /// at the address the sender already has.
    /// </summary>
    private readonly int _port = FreePort();
    private readonly List<HttpAnalyticsSender> _senders = [];
    private Receiver? _receiver;

    public HttpSenderTests()
    {
        Directory.CreateDirectory(_folder);
        _log = new Log().AddSink(_lines);
        // The outbox and every sender get the same folder, which is what lets a second sender pick
        // up the events a first one left unconfirmed.
        _outbox = new AnalyticsOutbox(() => _folder, () => GameTest.FixedTime);
    }

    /// <summary>
    /// Senders stop before the receiver and the folder go, so none is still working with the files
    /// when they are deleted. A test may already have disposed a sender or the receiver itself, so
    /// both must accept a second Dispose.
    /// </summary>
    public void Dispose()
    {
        foreach (var sender in _senders)
        {
            sender.Dispose();
        }
        _receiver?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private Uri Endpoint => new($"http://127.0.0.1:{_port}/events/");

    /// <summary>
    /// Without a clock the retries really wait, from 50 ms up to 200 ms, to keep the test short.
    /// With a clock no retry lengths are passed, so the sender's own defaults are what the clock
    /// records. The new sender also becomes the outbox's uploader, replacing an earlier one.
    /// </summary>
    private HttpAnalyticsSender StartSender(ManualWaits? clock = null, int maxUnsent = HttpAnalyticsSender.DefaultMaxUnsent, TimeSpan? requestTimeout = null)
    {
        var sender = clock is null
            ? new HttpAnalyticsSender(Endpoint, _folder, _mainThread, _log.Info,
                firstRetry: TimeSpan.FromMilliseconds(50), maxRetry: TimeSpan.FromMilliseconds(200), warn: _log.Warning, maxUnsent: maxUnsent,
                requestTimeout: requestTimeout)
            : new HttpAnalyticsSender(Endpoint, _folder, _mainThread, _log.Info, warn: _log.Warning, maxUnsent: maxUnsent,
                requestTimeout: requestTimeout, wait: clock.Wait);
        _senders.Add(sender);
        _outbox.Uploader = sender;
        return sender;
    }

    /// <summary>
    /// Flushes after the single event, so it leaves the analytics buffer at once instead of waiting
    /// for later ones. The id is what the tests read back to tell events apart and check their
    /// order.
    /// </summary>
    private void Report(string name, int id)
    {
        _outbox.Analytics.ReportEvent(name, new EventParameters().Add("item_type", "Car").Add("item_id", id));
        _outbox.Analytics.SendEventsBuffer();
    }

    /// <summary>The main thread's side: run what the worker handed over until a line like <paramref name="start"/> arrives.</summary>
    private void DrainUntil(string start)
    {
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // Drained on the test's thread inside the polling loop, because a line the worker has
            // handed over is not in the sink until then. On a timeout the assertion message lists
            // every line that did arrive.
            _mainThread.Drain(_log);
            return _lines.Lines.Any(l => l.Line.StartsWith(start, StringComparison.Ordinal));
        }, s_wait), $"no line starting '{start}'; got:\n" + string.Join("\n", _lines.Lines.Select(l => l.Line)));
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port. The probe is disposed on return, so
    /// nothing listens there until a test opens an endpoint, and a sender started before that is
    /// refused.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Keeps the order of the batch. An event without an item_id makes GetProperty throw, so a
    /// foreign event in the batch fails the test here too.
    /// </summary>
    private static List<int> Ids(Received batch) =>
        [.. batch.Body.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("params").GetProperty("item_id").GetInt32())];

    [Fact]
    public void Batches_carry_the_key_in_a_header_and_only_the_analytics_events_and_the_key_goes_to_no_file()
    {
        _receiver = new Receiver(Endpoint);
        StartSender();
        Report("new_item", 1);
        // Logged between the two analytics events, so a batch of exactly 1 and 2 shows that the
        // social event was left out of the upload.
        _outbox.Social.LogAppEvent("Level_started", null, new EventParameters().Add("fb_level", 1));
        Report("new_item", 2);

        // Nothing goes out before the client's activation hands over the key.
        Assert.False(_receiver.TryTake(TimeSpan.FromMilliseconds(300), out _));
        _outbox.Analytics.Activate(new AnalyticsConfig(Key, 300));

        Assert.True(_receiver.TryTake(s_wait, out var batch));
        Assert.Equal(Key, batch.Key);
        Assert.Equal("POST", batch.Method);
        Assert.Equal(300, batch.Body.RootElement.GetProperty("session_timeout").GetInt32());
        Assert.Equal([1, 2], Ids(batch));
        Assert.All(batch.Body.RootElement.GetProperty("events").EnumerateArray(), e => Assert.Equal("analytics", e.GetProperty("service").GetString()));
        // The receiver keeps a batch before it answers, so this wait is what makes sure the sender
        // has seen the confirmation and logged it before files and log lines are searched.
        DrainUntil("Analytics: sent 2 events");

        // Searching for the first eight characters catches a shortened key as well as the whole
        // one.
        foreach (var file in Directory.GetFiles(_folder))
        {
            Assert.DoesNotContain(Key[..8], File.ReadAllText(file), StringComparison.Ordinal);
        }
        Assert.DoesNotContain(_lines.Lines, l => l.Line.Contains(Key[..8], StringComparison.Ordinal));
    }

    [Fact]
    public void Refused_events_stay_on_disk_and_arrive_once_the_endpoint_is_back_even_after_a_restart_and_only_once()
    {
        var sender = StartSender();
        _outbox.Analytics.Activate(new AnalyticsConfig(Key, 300));
        Report("new_item", 1);
        Report("new_item", 2);

        DrainUntil("Analytics: could not send");
        _receiver = new Receiver(Endpoint);

        // The same run: the next try after the back-off gets through.
        Assert.True(_receiver.TryTake(s_wait, out var first));
        Assert.Equal([1, 2], Ids(first));
        // Waits until the sender has taken in the confirmation. Closing the receiver earlier could
        // leave events 1 and 2 unconfirmed, and they would then be sent again with event 3.
        DrainUntil("Analytics: the endpoint answers again");

        _receiver.Dispose();
        // The first outage may have logged the same text if its first try came between the two
        // reports, and DrainUntil looks through every line kept.
        _lines.Lines.Clear();
        Report("new_item", 3);
        DrainUntil("Analytics: could not send 1 events");
        // The old sender ends before the next one starts, so two never work on the same folder.
        sender.Dispose();

        // A new launch: what was not confirmed is read back from disk.
        _receiver = new Receiver(Endpoint);
        var restarted = StartSender();
        Assert.False(_receiver.TryTake(TimeSpan.FromMilliseconds(300), out _));
        _outbox.Analytics.Activate(new AnalyticsConfig(Key, 300));

        Assert.True(_receiver.TryTake(s_wait, out var second));
        // Only 3 comes back: 1 and 2 were confirmed in the first run and must not be read from
        // disk as unsent.
        Assert.Equal([3], Ids(second));
        Assert.Equal(Key, second.Key);
        Assert.False(_receiver.TryTake(TimeSpan.FromMilliseconds(300), out _));
        Assert.Equal(1, restarted.BatchesSent);
    }

    [Fact]
    public void An_endpoint_that_answers_with_an_error_keeps_the_events_for_the_next_try()
    {
        _receiver = new Receiver(Endpoint, failFirst: 2);
        StartSender();
        _outbox.Analytics.Activate(new AnalyticsConfig(Key, 300));
        Report("new_item", 7);

        Assert.True(_receiver.TryTake(s_wait, out var batch));
        Assert.Equal([7], Ids(batch));
        // Two requests answered with 503 and the third confirmed make three. The receiver counts a
        // request before it keeps the batch, so the number is already final here.
        Assert.Equal(3, _receiver.Requests);
        DrainUntil("Analytics: could not send 1 events (the endpoint answered 503)");
    }

    [Fact]
    public void The_back_off_doubles_from_one_second_to_a_minute_and_starts_again_after_the_endpoint_answers()
    {
        var clock = new ManualWaits();
        StartSender(clock);
        _outbox.Analytics.Activate(new AnalyticsConfig(Key, 300));
        Report("new_item", 1);

        // Nothing listens: every try is refused, and the sender waits longer each time, by the clock it was given.
        for (var i = 0; i < 8; i++)
        {
            clock.Release(s_wait);
        }
        // Each wait is twice the one before until the limit: after 32 would come 64, which is cut
        // to 60 and stays there.
        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60], clock.Asked.Select(t => t.TotalSeconds));
        DrainUntil("Analytics: could not send 1 events (ConnectionError)");
        // Eight refused tries and more, but one line: an outage is logged when it begins, not at
        // every try.
        Assert.Single(_lines.Lines, l => l.Line.StartsWith("Analytics: could not send", StringComparison.Ordinal));

        // Back only while the sender sits out a back-off: the batch goes when the clock says so, not before.
        Assert.True(clock.IsWaiting(s_wait));
        _receiver = new Receiver(Endpoint);
        Assert.False(_receiver.TryTake(TimeSpan.FromMilliseconds(200), out _));
        clock.Release(s_wait);
        Assert.True(_receiver.TryTake(s_wait, out var batch));
        Assert.Equal([1], Ids(batch));
        DrainUntil("Analytics: the endpoint answers again.");

        // A new outage starts from the shortest wait.
        _receiver.Dispose();
        Report("new_item", 2);
        Assert.Equal(1, clock.Release(s_wait).TotalSeconds);
    }

    [Fact]
    public void While_the_endpoint_refuses_only_the_newest_events_up_to_the_cap_wait_and_the_dropped_are_counted_in_one_warning()
    {
        var clock = new ManualWaits();
        var sender = StartSender(clock, maxUnsent: 5);
        _outbox.Analytics.Activate(new AnalyticsConfig(Key, 300));
        // Each release needs a back-off to end, so the sender goes through refused tries while the
        // events pile up one by one.
        for (var id = 1; id <= 8; id++)
        {
            Report("new_item", id);
            clock.Release(s_wait);
        }
        for (var id = 9; id <= 12; id++)
        {
            Report("new_item", id);
        }
        // The first release may end a wait that was asked for before events 9 to 12 were all
        // reported. The second can only be answered after another try, made with all twelve
        // reported.
        clock.Release(s_wait);
        clock.Release(s_wait);
        DrainUntil("Analytics: more than 5 events wait unsent");
        Assert.Single(_lines.Of(LogLevel.Warning));
        // Twelve reported less the five that may wait leaves seven dropped, the oldest ones, 1 to
        // 7.
        Assert.Equal(7, sender.Dropped);

        // Every event is still in the local file; only the queue to the endpoint was cut.
        Assert.Equal(12, File.ReadLines(Path.Combine(_folder, AnalyticsOutbox.FileName)).Count());

        Assert.True(clock.IsWaiting(s_wait));
        _receiver = new Receiver(Endpoint);
        clock.Release(s_wait);
        Assert.True(_receiver.TryTake(s_wait, out var batch));
        Assert.Equal([8, 9, 10, 11, 12], Ids(batch));
        DrainUntil("Analytics: the endpoint answers again; 7 events were dropped while it did not.");
        Assert.Single(_lines.Of(LogLevel.Warning));
    }

    [Fact]
    public void An_endpoint_that_takes_the_request_and_never_answers_costs_a_timeout_and_the_events_go_once_it_answers()
    {
        var hanging = new HangingEndpoint(_port);
        var sender = StartSender(requestTimeout: TimeSpan.FromMilliseconds(300));
        _outbox.Analytics.Activate(new AnalyticsConfig(Key, 300));
        Report("new_item", 1);
        Report("new_item", 2);

        DrainUntil("Analytics: could not send");
        Assert.Contains("(no answer in time)", Assert.Single(_lines.Lines, l => l.Line.StartsWith("Analytics: could not send", StringComparison.Ordinal)).Line);
        // Shows that the request did arrive, so the failure is a missing answer and not a refused
        // connection.
        Assert.True(hanging.BytesReceived > 0);
        Assert.Equal(0, sender.BatchesSent);
        // Gives the port up first, since the receiver has to listen on the same one.
        hanging.Dispose();

        _receiver = new Receiver(Endpoint);
        Assert.True(_receiver.TryTake(s_wait, out var batch));
        Assert.Equal([1, 2], Ids(batch));
        DrainUntil("Analytics: the endpoint answers again.");
    }

    private sealed record Received(string Method, string? Key, JsonDocument Body);

    /// <summary>An endpoint on this machine that confirms every batch (after failing the first few, if asked) and keeps them.</summary>
    private sealed class Receiver : IDisposable
    {
        private readonly HttpListener _listener = new();
        /// <summary>
        /// Carries batches from the serving thread to the test's thread, which can block on it with
        /// a time limit.
        /// </summary>
        private readonly BlockingCollection<Received> _batches = [];
        private readonly Thread _thread;
        private int _failFirst;
        private int _requests;

        public Receiver(Uri endpoint, int failFirst = 0)
        {
            // Set before the thread starts and afterwards changed by that thread alone, so it
            // needs no lock, unlike the request count that the test reads while serving goes on.
            _failFirst = failFirst;
            _listener.Prefixes.Add(endpoint.ToString());
            _listener.Start();
            _thread = new Thread(Serve) { IsBackground = true };
            _thread.Start();
        }

        public int Requests => Volatile.Read(ref _requests);

        public bool TryTake(TimeSpan wait, out Received batch) => _batches.TryTake(out batch!, wait);

        public void Dispose()
        {
            // Closing the listener makes the blocked GetContext throw, which ends the serving
            // loop; only then can the join succeed.
            _listener.Close();
            _thread.Join(TimeSpan.FromSeconds(5));
        }

        private void Serve()
        {
            while (true)
            {
                HttpListenerContext context;
                try
                {
                    context = _listener.GetContext();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                Interlocked.Increment(ref _requests);
                using var reader = new StreamReader(context.Request.InputStream);
                var body = reader.ReadToEnd();
                // A failed request is counted and its body read, but it is not kept, so TryTake
                // returns confirmed batches only.
                if (_failFirst > 0)
                {
                    _failFirst--;
                    context.Response.StatusCode = 503;
                    context.Response.Close();
                    continue;
                }
                // Kept before the answer goes out, so a test can hold the batch while the sender
                // still waits for its confirmation.
                _batches.Add(new Received(context.Request.HttpMethod, context.Request.Headers[HttpAnalyticsSender.KeyHeader], JsonDocument.Parse(body)));
                context.Response.StatusCode = 200;
                context.Response.Close();
            }
        }
    }
}
