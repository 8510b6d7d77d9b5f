/*
 * Checks that the outbox loses no event when its file cannot be written and leaves no event
 * damaged when the file ends in a broken line. Each test spoils the file system first, logs
 * through the analytics and social sides of one outbox, then reads the shared file back line by
 * line. The analytics side needs SendEventsBuffer after an event, while the social side is
 * expected to write without it.
 */
using Ringfall.Game.Analytics;

namespace Ringfall.Game.Tests;

public sealed class OutboxTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ringfall-outbox-" + Guid.NewGuid().ToString("N"));

    public OutboxTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Lines_that_cannot_be_written_wait_and_go_first_at_the_next_write_so_none_is_lost()
    {
        // A file where the folder should be: the folder cannot be made until it is moved away.
        var folder = Path.Combine(_root, "data");
        File.WriteAllText(folder, "");
        var outbox = new AnalyticsOutbox(() => folder, () => GameTest.FixedTime);

        outbox.Analytics.ReportEvent("level_start", new EventParameters().Add("levels_amount", 1).Add("level_id", 2));
        outbox.Analytics.SendEventsBuffer();
        // Fails like the flushed event before it, so two lines from two services now wait in one
        // queue.
        outbox.Social.LogAppEvent("Level_started", null, new EventParameters().Add("fb_level", 1));
        Assert.NotNull(outbox.LastWriteError);
        Assert.Equal(2, outbox.UnwrittenCount);

        // Only the blocking file is removed; the outbox has to create the folder itself at its
        // next write.
        File.Delete(folder);
        outbox.Analytics.ReportEvent("new_item", new EventParameters().Add("item_type", "Car").Add("item_id", 3));
        outbox.Analytics.SendEventsBuffer();

        var names = File.ReadAllLines(Path.Combine(folder, AnalyticsOutbox.FileName))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(["level_start", "Level_started", "new_item"], names);
        Assert.Equal(0, outbox.UnwrittenCount);
        Assert.Null(outbox.LastWriteError);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"time\":\"2025-03-14T15:09:26.535Z\",\"service\":\"analytics\",\"name\":\"level_start\",\"params\":{\"level\":1}}\n")]
    public void A_line_torn_by_a_killed_process_is_closed_before_the_next_append_so_the_new_events_stay_whole(string whole)
    {
        var path = Path.Combine(_root, AnalyticsOutbox.FileName);
        // The torn text has no line end, so a plain append would glue the next event onto it and
        // spoil both.
        File.WriteAllText(path, whole + "{\"time\":\"2025-03-14T15:09:26.535Z\",\"serv");
        var outbox = new AnalyticsOutbox(() => _root, () => GameTest.FixedTime);

        outbox.Analytics.ReportEvent("level_finish", new EventParameters().Add("level", 2));
        outbox.Analytics.SendEventsBuffer();
        outbox.Social.LogAppEvent("Level_started", null, new EventParameters().Add("fb_level", 3));

        var lines = File.ReadAllText(path).Split('\n');
        // An empty last piece means the file ends with a line break, so the next append starts on
        // a line of its own.
        Assert.Equal("", lines[^1]);
        var parsed = lines[..^1].Where(l => !l.EndsWith("\"serv", StringComparison.Ordinal))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        // Two pieces are not events: the torn line and the empty end. With no whole line before
        // the tear there are 4 pieces and 2 events, with one there are 5 and 3.
        Assert.Equal(lines.Length - 2, parsed.Count);
        Assert.Equal(["level_finish", "Level_started"], parsed.TakeLast(2));
    }
}
