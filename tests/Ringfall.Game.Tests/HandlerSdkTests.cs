/*
 * Checks how round starts, round ends and purchases become outbox events and JSON lines, in what
 * order, and when they reach the file. The reporter tests get a HandlerSDK from LoadReporter, call
 * it, then compare the outbox's events with the file in a temp folder. They use an outbox of this
 * class's own, because the one GameTest makes has no folder to write to.
 */
using Ringfall.Game.Analytics;
using Ringfall.Game.Content;

namespace Ringfall.Game.Tests;

public sealed class HandlerSdkTests : GameTest, IDisposable
{
    private const string Time = "\"time\":\"2025-03-14T15:09:26.535Z\"";
    /// <summary>
    /// xUnit builds the class anew for every test case, so the GUID gives each case an empty folder
    /// and line counts start from zero.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ringfall-tests-" + Guid.NewGuid().ToString("N"));
    private readonly AnalyticsOutbox _outbox;

    public HandlerSdkTests()
    {
        _outbox = new AnalyticsOutbox(() => _folder, () => FixedTime);
    }

    public void Dispose()
    {
        // A case that sends nothing to the file leaves no folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Builds a one-object scene and wires its HandlerSDK to this class's outbox. No frame is
    /// stepped here, so a test makes its reports by calling the component directly.
    /// </summary>
    private HandlerSDK LoadReporter()
    {
        Runtime.RegisterScene(9, "Reporter", scene =>
        {
            var sdk = scene.CreateObject("SDK").AddComponent<HandlerSDK>();
            sdk.Analytics = _outbox.Analytics;
            sdk.Social = _outbox.Social;
        });
        Host.Load(9);
        return Scene.FindFirst<HandlerSDK>()!;
    }

    private string[] FileLines() => File.ReadAllLines(Path.Combine(_folder, AnalyticsOutbox.FileName));

    /// <summary>
    /// Each row holds a label for the failure message, the calls to make and the exact lines
    /// expected, social before analytics. OnGameStarted's first argument is reported plus one (0
    /// gives level 1, 6 gives level 7) and its second goes out unchanged as level_id. An end
    /// without a start falls back to level 1 and level_id 0.
    /// </summary>
    public static TheoryData<string, Action<HandlerSDK>, string[]> Reports => new()
    {
        {
            "first round start on a fresh store",
            sdk => sdk.OnGameStarted(0, 3),
            [
                "{" + Time + ",\"service\":\"social\",\"name\":\"Level_started\",\"params\":{\"fb_level\":1}}",
                "{" + Time + ",\"service\":\"analytics\",\"name\":\"level_start\",\"params\":{\"levels_amount\":1,\"level_id\":3}}",
            ]
        },
        {
            "an end with no start before it",
            sdk => sdk.OnGameEnd(false, 2),
            [
                "{" + Time + ",\"service\":\"social\",\"name\":\"fb_mobile_level_achieved\",\"params\":{\"fb_level\":1}}",
                "{" + Time + ",\"service\":\"analytics\",\"name\":\"level_finish\",\"params\":{\"level\":1,\"level_id\":0,\"result\":\"lose\",\"progress\":2}}",
            ]
        },
        {
            "an end remembers the start's numbers",
            sdk =>
            {
                sdk.OnGameStarted(6, 4);
                // The end passes just the result and the progress, so level 7 and level_id 4 in
                // its lines must come from the start call.
                sdk.OnGameEnd(true, 5);
            },
            [
                "{" + Time + ",\"service\":\"social\",\"name\":\"Level_started\",\"params\":{\"fb_level\":7}}",
                "{" + Time + ",\"service\":\"analytics\",\"name\":\"level_start\",\"params\":{\"levels_amount\":7,\"level_id\":4}}",
                "{" + Time + ",\"service\":\"social\",\"name\":\"fb_mobile_level_achieved\",\"params\":{\"fb_level\":7}}",
                "{" + Time + ",\"service\":\"analytics\",\"name\":\"level_finish\",\"params\":{\"level\":7,\"level_id\":4,\"result\":\"win\",\"progress\":5}}",
            ]
        },
        {
            "a cart purchase",
            sdk => sdk.OnBuyingItem("Car", 3),
            ["{" + Time + ",\"service\":\"analytics\",\"name\":\"new_item\",\"params\":{\"item_type\":\"Car\",\"item_id\":3}}"]
        },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Each_report_is_kept_and_appended_to_the_outbox_file_one_json_object_a_line(
        string what, Action<HandlerSDK> report, string[] lines)
    {
        var sdk = LoadReporter();

        report(sdk);

        Assert.True(lines.SequenceEqual(FileLines()), what + ":\n" + string.Join("\n", FileLines()));
        Assert.Equal(lines.Length, _outbox.Events.Count);
        // The test never sends the buffer, so zero pending means the report flushed it itself.
        Assert.Equal(0, _outbox.PendingCount);
    }

    [Fact]
    public void The_social_start_event_waits_for_an_initialised_sdk_but_the_analytics_one_does_not()
    {
        _outbox.SocialInitialized = false;
        var sdk = LoadReporter();

        sdk.OnGameStarted(2, 1);
        sdk.OnGameEnd(true, 0);

        // Without an initialised social SDK the start's social event is missing, yet the end's is
        // still recorded, which leaves three of the usual four.
        Assert.Equal(["level_start", "fb_mobile_level_achieved", "level_finish"], _outbox.Events.Select(e => e.Name));
        Assert.Equal(3, FileLines().Length);
    }

    [Fact]
    public void Analytics_events_wait_in_the_buffer_until_sent_and_memory_only_outboxes_write_nothing()
    {
        var memoryOnly = new AnalyticsOutbox(() => null, () => FixedTime);
        memoryOnly.Analytics.ReportEvent("new_item", new EventParameters().Add("item_type", "Item").Add("item_id", 4));
        Assert.Equal(1, memoryOnly.PendingCount);
        memoryOnly.Analytics.SendEventsBuffer();
        Assert.Equal(0, memoryOnly.PendingCount);
        // Sending clears the pending count but keeps the event in Events, so tests can still read
        // it.
        Assert.Equal("Item", Assert.Single(memoryOnly.Events).Parameters["item_type"]);
        Assert.False(Directory.Exists(_folder));

        _outbox.Analytics.ReportEvent("new_item", new EventParameters().Add("item_type", "Weapon").Add("item_id", 9));
        // Reporting alone does not touch the disk; the file appears with SendEventsBuffer.
        Assert.False(File.Exists(Path.Combine(_folder, AnalyticsOutbox.FileName)));
        _outbox.Analytics.SendEventsBuffer();
        Assert.Single(FileLines());
    }

    [Fact]
    public void Every_arena_reports_through_the_outbox_the_game_was_started_with()
    {
        var host = new Engine.Hosting.GameHost(3);
        host.Runtime.DataPath = _folder;
        var outbox = new AnalyticsOutbox(() => host.Runtime.DataPath, () => FixedTime);
        SceneList.RegisterAll(host.Runtime, GameServices.Local(Content, outbox));

        host.Load(SceneList.FirstArena);
        host.Step();
        host.Load(SceneList.LastArena);
        host.Step();

        Assert.Equal(["level_start", "level_start"], outbox.Events.Where(e => e.Service == AnalyticsOutbox.AnalyticsService).Select(e => e.Name));
        // Each arena start leaves one social and one analytics line, so two arenas give four.
        Assert.Equal(4, FileLines().Length);
        Assert.Empty(_outbox.Events);
    }

    [Fact]
    public void The_api_key_never_shows_in_the_configuration_text()
    {
        var config = new AnalyticsConfig("0f8fad5b-d9cb-469f-a165-70867728950e", 300);
        _outbox.Analytics.Activate(config);
        Assert.Same(config, _outbox.Config);
        // Searches for the key's first block alone, so a text that shows a shortened key fails
        // too.
        Assert.DoesNotContain("0f8fad5b", config.ToString(), StringComparison.Ordinal);
    }
}
