using System.Net;
using System.Net.Sockets;
using Ringfall.Engine.Diagnostics;
using Ringfall.Game.Analytics;
using Ringfall.Game.Content;

namespace Ringfall.Game.Tests;

/// <summary>A round played while the analytics endpoint takes the request and never answers.</summary>
public sealed class AnalyticsOutageTests : GameTest, IDisposable
{
    private const string Key = "9f1c2d3e-4b5a-6978-8a9b-0c1d2e3f4a5b";
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(15);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ringfall-outage-" + Guid.NewGuid().ToString("N"));

    public AnalyticsOutageTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Every_frame_of_the_round_runs_while_the_first_send_is_still_waiting_for_an_answer()
    {
        var port = FreePort();
        using var hanging = new HangingEndpoint(port);
        var outbox = new AnalyticsOutbox(() => _dir, () => FixedTime);
        var lines = new List<string>();
        using var sender = new HttpAnalyticsSender(new Uri($"http://127.0.0.1:{port}/events/"), _dir, Runtime.MainThread, lines.Add,
            requestTimeout: TimeSpan.FromMinutes(5));
        outbox.Uploader = sender;
        var services = new GameServices(Content, outbox.Analytics, outbox.Social) { AnalyticsKey = Key };
        Runtime.RegisterScene(TestArena, "Hanging Endpoint Arena", scene => ArenaScene.Build(scene, services, Content.Arenas[0], 3, true));

        Host.Load(TestArena);
        Host.Step();
        // The round's start went out and the sender now waits on an endpoint that will never answer.
        Assert.True(SpinWait.SpinUntil(() => hanging.BytesReceived > 0, s_wait), "no request reached the endpoint");

        var round = TheRound;
        Killer.KillNearestEnemy();
        Host.Step();
        EnemiesAlive.ForEach(KillUncredited);
        Host.Run(5f);

        Assert.True(round.isGameEnded);
        Assert.True(Shown(round.Layer6));
        var written = File.ReadAllLines(Path.Combine(_dir, AnalyticsOutbox.FileName));
        Assert.Contains(written, l => l.Contains("\"level_start\"", StringComparison.Ordinal));
        Assert.Contains(written, l => l.Contains("\"level_finish\"", StringComparison.Ordinal));
        // Still no answer and no give-up: the frames did not wait for the network.
        Assert.Equal(0, sender.BatchesSent);
        Assert.Empty(lines);
        Assert.Empty(Host.LogLines.Of(LogLevel.Error));
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
