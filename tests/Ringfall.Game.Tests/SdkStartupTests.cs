/*
 * Checks how the social SDK and the analytics client are started through FBSDK, and which events
 * HandlerSDK sends for rounds and purchases. LoadWith registers the scenes with the services a
 * test picks, then loads one and steps a frame, which sets the start-up going. Most tests pass a
 * recorder that keeps the calls to both services in one list; the last three use a real SocialSdk
 * with a start-up function they control. That SDK works on another thread, and its results take
 * effect only when Host.Step runs the main thread's queue.
 */
using Ringfall.Engine.Diagnostics;
using Ringfall.Game.Analytics;
using Ringfall.Game.Content;

namespace Ringfall.Game.Tests;

public sealed class SdkStartupTests : GameTest
{
    /// <summary>
    /// Hyphenated hex groups of 8-4-4-4-12 characters, 36 in all; the malformed keys in the key
    /// test are variations of it.
    /// </summary>
    private const string Key = "0f8fad5b-d9cb-469f-a165-70867728950e";

    /// <summary>
    /// Passed as both services at once, so Calls shows the order of calls across the two.
    /// </summary>
    private readonly RecordingServices _recorder = new();

    /// <summary>
    /// Registration has to come before the load, since the scene is built with the services given
    /// here. A null key stands for a game set up without one.
    /// </summary>
    private void LoadWith(ISocialSdk social, IAnalyticsClient analytics, string? key, int index = SceneList.Menu)
    {
        SceneList.RegisterAll(Runtime, new GameServices(Content, analytics, social) { AnalyticsKey = key });
        Host.Load(index);
        Host.Step();
    }

    /// <summary>Frames until the social SDK's start-up, running on a worker, has been heard on the main thread.</summary>
    private void StepUntilStarted(SocialSdk social) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // Each poll steps a frame, because the worker's result waits in the main thread's
            // queue until then. Either outcome ends the wait; after ten seconds with neither, the
            // assertion fails.
            Host.Step();
            return social.IsInitialized || Host.LogLines.Lines.Any(l => l.Line == FBSDK.InitFailedLine);
        }, TimeSpan.FromSeconds(10)));

    /// <summary>
    /// A scene with nothing but the reporter, so no start-up calls mix with the recorded events.
    /// </summary>
    private HandlerSDK Reporter()
    {
        Runtime.RegisterScene(9, "Reporter", scene => SdkObjects.AddReporter(scene.CreateObject("SDK"), new GameServices(Content, _recorder, _recorder)));
        Host.Load(9);
        return Scene.FindFirst<HandlerSDK>()!;
    }

    /// <summary>
    /// Each row holds a description, whether the social SDK is up, the report to make and the exact
    /// calls expected. Round numbers come in counted from zero and go out plus one:
    /// OnGameStarted(0, 3) sends level 1 with level_id 3. A round start skips the social event
    /// while that SDK is down, but a round end sends it regardless. An end with no start reports
    /// level 1 and level_id 0.
    /// </summary>
    public static TheoryData<string, bool, Action<HandlerSDK>, string[]> Reports => new()
    {
        {
            "the first round start on a fresh store", true,
            sdk => sdk.OnGameStarted(0, 3),
            ["social log Level_started - {fb_level=1}", "analytics report level_start {levels_amount=1, level_id=3}", "analytics send"]
        },
        {
            "a round start before the social SDK is up", false,
            sdk => sdk.OnGameStarted(4, 2),
            ["analytics report level_start {levels_amount=5, level_id=2}", "analytics send"]
        },
        {
            "an end with no start before it, lost", true,
            sdk => sdk.OnGameEnd(false, 2),
            [
                "social log fb_mobile_level_achieved - {fb_level=1}",
                "analytics report level_finish {level=1, level_id=0, result=\"lose\", progress=2}", "analytics send",
            ]
        },
        {
            "an end, won, numbered as its start, even with the social SDK down", false,
            sdk =>
            {
                // The end takes its level numbers from the start before it: 6 becomes level 7 and
                // level_id stays 4, while progress 5 is the end's own argument.
                sdk.OnGameStarted(6, 4);
                sdk.OnGameEnd(true, 5);
            },
            [
                "analytics report level_start {levels_amount=7, level_id=4}", "analytics send",
                "social log fb_mobile_level_achieved - {fb_level=7}",
                "analytics report level_finish {level=7, level_id=4, result=\"win\", progress=5}", "analytics send",
            ]
        },
        {
            "a cart purchase", true,
            sdk => sdk.OnBuyingItem("Car", 3),
            ["analytics report new_item {item_type=\"Car\", item_id=3}", "analytics send"]
        },
        {
            "a skin and a weapon purchase, the type text unchanged", true,
            sdk =>
            {
                // Item ids go out as given, so id 0 stays 0, unlike the round numbers.
                sdk.OnBuyingItem("Item", 19);
                sdk.OnBuyingItem("Weapon", 0);
            },
            [
                "analytics report new_item {item_type=\"Item\", item_id=19}", "analytics send",
                "analytics report new_item {item_type=\"Weapon\", item_id=0}", "analytics send",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Each_report_sends_its_events_with_their_parameters_in_order_and_asks_for_a_send_after_every_analytics_event(
        string what, bool socialUp, Action<HandlerSDK> report, string[] calls)
    {
        _recorder.IsInitialized = socialUp;
        var sdk = Reporter();

        report(sdk);

        // Compares order and count as well as content, and prints the recorded calls when they
        // differ.
        Assert.True(calls.SequenceEqual(_recorder.Calls), what + ":\n" + string.Join("\n", _recorder.Calls));
    }

    [Fact]
    public void The_first_scene_loaded_again_brings_a_second_start_up_that_removes_itself_and_reports_the_activation_again()
    {
        LoadWith(Outbox.Social, Outbox.Analytics, Key);
        var first = FBSDK.fbsdk!;
        Assert.Equal(1, Outbox.AppActivations);
        Assert.True(first.GameObject.SurvivesLoads);

        // Loading the menu again builds another FBSDK while the first, which survives loads, is
        // still alive. The static reference must keep pointing at the first.
        Host.Load(SceneList.Menu);
        Host.Step();

        Assert.Same(first, FBSDK.fbsdk);
        Assert.True(first.IsAlive);
        Assert.Same(first, Assert.Single(Scene.FindAll<FBSDK>()));
        // The second instance reports an activation before it goes, hence two.
        Assert.Equal(2, Outbox.AppActivations);
        // The analytics client is activated once, by the instance that stays.
        Assert.Equal(Key, Outbox.Config!.ApiKey);
    }

    [Fact]
    public void An_arena_started_first_starts_the_services_and_the_menu_after_it_does_not_start_them_again()
    {
        LoadWith(_recorder, _recorder, Key, SceneList.FirstArena);
        // Keeps only the activation calls, so other recorded calls cannot disturb the comparison.
        Assert.Equal(["social activate", "analytics activate"], _recorder.Calls.Where(c => c.EndsWith("activate", StringComparison.Ordinal)));

        Host.Load(SceneList.Menu);
        Host.Step();

        // Only the social activation is repeated by the menu; a second analytics one would show up
        // here.
        Assert.Equal(["social activate", "analytics activate", "social activate"], _recorder.Calls.Where(c => c.EndsWith("activate", StringComparison.Ordinal)));
        Assert.Single(Scene.FindAll<FBSDK>());
    }

    [Fact]
    public void The_social_sdk_covering_the_game_stops_scaled_time_until_it_shows_the_game_again()
    {
        // With the SDK down at load, the start-up goes through its init call and leaves its
        // callbacks with the recorder. The test then plays the SDK's part by raising the flag and
        // calling InitComplete.
        _recorder.IsInitialized = false;
        LoadWith(_recorder, _recorder, Key);
        _recorder.IsInitialized = true;
        _recorder.InitComplete!();
        var time = Runtime.Clock.Time;

        // False means the game is not shown: the time scale drops to 0, and half a second of
        // running leaves the clock where it was.
        _recorder.HideHandler!(false);
        Host.Run(0.5f);
        Assert.Equal(0f, Runtime.Clock.TimeScale);
        Assert.Equal(time, Runtime.Clock.Time);

        _recorder.HideHandler(true);
        Host.Run(0.5f);
        Assert.Equal(1f, Runtime.Clock.TimeScale);
        Assert.True(Runtime.Clock.Time > time);
        // Hiding and showing the game must not bring another init or activation.
        Assert.Equal(["social init", "social activate"], _recorder.Calls.Where(c => c.StartsWith("social", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Upper case is accepted. The refused keys are one character short, have a hyphen moved to the
    /// end so that the length is still 36, or are wrapped in braces, so neither length nor a
    /// lenient GUID reading is enough to pass.
    /// </summary>
    [Theory]
    [InlineData(Key, null)]
    [InlineData("0F8FAD5B-D9CB-469F-A165-70867728950E", null)]
    [InlineData(null, FBSDK.NoKeyLine)]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950", FBSDK.BadKeyLine)]
    [InlineData("0f8fad5bd9cb-469f-a165-70867728950e-", FBSDK.BadKeyLine)]
    [InlineData("{0f8fad5b-d9cb-469f-a165-70867728950e}", FBSDK.BadKeyLine)]
    public void The_analytics_client_is_activated_with_a_well_formed_key_and_a_300_second_session_and_never_logs_the_key(string? key, string? line)
    {
        LoadWith(_recorder, _recorder, key);

        if (line is null)
        {
            Assert.Equal(new AnalyticsConfig(key!, 300), _recorder.Config);
        }
        else
        {
            Assert.Null(_recorder.Config);
            Assert.Equal(1, Host.LogLines.Of(LogLevel.Info).Count(l => l == line));
        }
        if (key is not null)
        {
            // Searches for the first eight characters, not the whole key, so a line with a
            // shortened key fails too.
            Assert.DoesNotContain(Host.LogLines.Lines, l => l.Line.Contains(key[..8], StringComparison.OrdinalIgnoreCase));
        }
    }

    [Fact]
    public void The_real_social_sdk_completes_its_start_up_later_and_calls_back_on_the_main_thread()
    {
        // Holds the start-up on its worker until the test opens it, so the state before completion
        // can be examined. The ten-second limit keeps the worker from waiting forever if the test
        // fails early.
        using var gate = new ManualResetEventSlim();
        var social = new SocialSdk(Outbox, Runtime.MainThread, () => gate.Wait(TimeSpan.FromSeconds(10)));
        LoadWith(social, _recorder, Key);
        Assert.False(social.IsInitialized);
        Host.Step(3);
        Assert.Equal(0, social.AppActivations);

        gate.Set();
        // Waits until the worker has queued its result without stepping a frame. The SDK must
        // still count as not initialized, which shows that the change is made by the main thread
        // in the next step.
        Assert.True(SpinWait.SpinUntil(() => Runtime.MainThread.Count > 0, TimeSpan.FromSeconds(10)));
        Assert.False(social.IsInitialized);
        Host.Step();

        Assert.True(social.IsInitialized);
        Assert.Equal(1, social.AppActivations);
        // Events go to the local outbox as the social service's.
        FBSDK.fbsdk!.Social.LogAppEvent("Level_started", null, new EventParameters().Add("fb_level", 1));
        Assert.Equal(AnalyticsOutbox.SocialService, Assert.Single(Outbox.Events).Service);
    }

    [Fact]
    public void A_social_sdk_that_fails_to_start_leaves_one_plain_line_and_no_activation()
    {
        // A start-up function that returns false is a failed start; StepUntilStarted then ends on
        // the logged line instead of the flag.
        var social = new SocialSdk(Outbox, Runtime.MainThread, () => false);
        LoadWith(social, _recorder, Key);

        StepUntilStarted(social);

        Assert.False(social.IsInitialized);
        Assert.Equal(0, social.AppActivations);
        Assert.Equal(1, Host.LogLines.Of(LogLevel.Info).Count(l => l == FBSDK.InitFailedLine));
    }

    [Fact]
    public void The_window_being_covered_reaches_the_hide_handler_on_the_main_thread()
    {
        var social = new SocialSdk(Outbox, Runtime.MainThread, () => true);
        LoadWith(social, _recorder, Key);
        StepUntilStarted(social);

        // Calls from another thread and joins it, so the call is over before the check. The time
        // scale is still 1 because the change only waits in the queue, and the next step applies
        // it.
        var worker = new Thread(() => social.SetGameShown(false));
        worker.Start();
        worker.Join();
        Assert.Equal(1f, Runtime.Clock.TimeScale);
        Host.Step();
        Assert.Equal(0f, Runtime.Clock.TimeScale);

        social.SetGameShown(true);
        Host.Step();
        Assert.Equal(1f, Runtime.Clock.TimeScale);
    }
}
