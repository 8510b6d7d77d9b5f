/*
 * Pins when a log sink given a hold size writes to disk: info lines stay in memory until a warning
 * or error, a flush, a full hold, a scene load or disposal sends them out. The tests read the file
 * through OnDisk while the sink is usually still open, so a line that appears there got out by the
 * trigger under test and not by closing. One theory feeds the same lines to a sink without a hold
 * and compares the finished files.
 */
using System.Text;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Storage;

namespace Ringfall.Engine.Tests.Logging;

/// <summary>A log file that holds info lines back: what reaches the disk when, and that it is what a plain file would hold.</summary>
public sealed class LogFileHoldTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one gets its own folder. Nothing here
    /// creates it: the sink has to, subfolders such as "plain" included.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ringfall-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>The lines on disk now, without their stamps, as a crash at this point would leave them.</summary>
    private static string[] OnDisk(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }
        // The sink may still have the file open for writing, so this handle must share write and
        // delete access or the open would fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var text = new StreamReader(stream, Encoding.UTF8).ReadToEnd();
        Assert.True(text.Length == 0 || text.EndsWith(Environment.NewLine, StringComparison.Ordinal), "a line went out in part");
        // The stamp takes 24 characters and a space follows it, so the text starts at index 25.
        return text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Select(l => l[25..]).ToArray();
    }

    [Theory]
    [InlineData(LogLevel.Warning, "[warn] ")]
    [InlineData(LogLevel.Error, "[error] ")]
    public void Info_lines_wait_until_a_warning_or_error_a_flush_or_the_end_and_then_go_out_in_order(LogLevel level, string prefix)
    {
        var path = PathOf("ringfall.log");
        using (var sink = new FileLogSink(path, holdBytes: 4096))
        {
            sink.Write(LogLevel.Info, "1 / 4");
            sink.Write(LogLevel.Info, "Start Fleeing");
            Assert.Empty(OnDisk(path));

            sink.Write(level, "went wrong");
            Assert.Equal(["[info] 1 / 4", "[info] Start Fleeing", prefix + "went wrong"], OnDisk(path));

            sink.Write(LogLevel.Info, "after it");
            // The earlier warning or error released only what was held then; a later info line
            // waits again, so the count stays at three.
            Assert.Equal(3, OnDisk(path).Length);
            sink.Flush();
            Assert.Equal("[info] after it", OnDisk(path)[^1]);

            sink.Write(LogLevel.Info, "last");
            sink.Write(LogLevel.Info, "very last");
        }
        Assert.Equal(["[info] 1 / 4", "[info] Start Fleeing", prefix + "went wrong", "[info] after it", "[info] last", "[info] very last"], OnDisk(path));
    }

    [Fact]
    public void Held_lines_go_out_in_whole_lines_once_they_would_pass_the_hold_size()
    {
        const int Hold = 512;
        var path = PathOf("ringfall.log");
        using var sink = new FileLogSink(path, holdBytes: Hold);
        long written = 0;
        for (var i = 0; i < 200; i++)
        {
            var line = $"{i} / {i * 7}";
            sink.Write(LogLevel.Info, line);
            // What a line costs on disk: 25 for stamp and space, then prefix, text and line end.
            // The text is ASCII, so characters equal bytes; "0 / 0" comes to 37 plus the line end.
            written += 25 + "[info] ".Length + line.Length + Environment.NewLine.Length;
            var onDisk = OnDisk(path);
            Assert.Equal(Enumerable.Range(0, onDisk.Length).Select(n => $"[info] {n} / {n * 7}"), onDisk);
            // The disk may lag behind by at most the hold size and never be ahead. FileInfo.Length
            // throws for a missing file, so the file must exist from the first write, even while
            // that line is held.
            Assert.InRange(written - new FileInfo(path).Length, 0, Hold);
        }
        Assert.True(new FileInfo(path).Length > 0, "nothing went out although far more than the hold size was written");
    }

    [Theory]
    // Cap, hold: rotations with lines held across them, a line longer than the hold, a hold larger than the cap.
    [InlineData(400, 128)]
    [InlineData(400, 40)]
    [InlineData(1000, 4096)]
    [InlineData(1024 * 1024, 8192)]
    public void A_held_file_ends_as_a_plain_one_would_rotations_included(long cap, int hold)
    {
        var plainPath = PathOf("plain/ringfall.log");
        var heldPath = PathOf("held/ringfall.log");
        using (var plain = new FileLogSink(plainPath, maxBytes: cap))
        using (var held = new FileLogSink(heldPath, maxBytes: cap, holdBytes: hold))
        {
            for (var i = 0; i < 120; i++)
            {
                // Warnings fall at 5, 22, 39 and so on, forcing held lines out at points unrelated
                // to the cap. The explicit flushes come at 40 and 81.
                var level = i % 17 == 5 ? LogLevel.Warning : LogLevel.Info;
                var line = i % 23 == 3 ? $"long {i} " + new string('щ', 60) : $"{i} / {i + 1}";
                plain.Write(level, line);
                held.Write(level, line);
                if (i % 41 == 40)
                {
                    held.Flush();
                }
            }
        }
        Assert.Equal(OnDisk(plainPath), OnDisk(heldPath));
        // With the 1 MiB cap neither sink rotates, and OnDisk gives an empty array for both
        // missing files.
        Assert.Equal(OnDisk(FileLogSink.RotatedPath(plainPath)), OnDisk(FileLogSink.RotatedPath(heldPath)));
        Assert.Equal(new FileInfo(plainPath).Length, new FileInfo(heldPath).Length);
    }

    [Fact]
    public void A_scene_load_puts_the_lines_before_it_on_disk()
    {
        var path = PathOf("ringfall.log");
        using var sink = new FileLogSink(path, holdBytes: 4096);
        var log = new Log().AddSink(sink);
        var runtime = new GameRuntime(new MemorySettingsStore(), log, 1);
        runtime.RegisterScene(3, "Yard", scene => scene.Runtime.Log.Info("building the yard"));

        log.Info("before the load");
        Assert.Empty(OnDisk(path));
        runtime.LoadSceneNow(3);

        // The sink is still open and its 4096 bytes are far from full, so the load itself must
        // have pushed these lines out.
        Assert.Equal(["[info] before the load", "[info] building the yard", "[info] Scene 3 'Yard' loaded."], OnDisk(path));
    }

    [Fact]
    public void Writing_after_the_end_fails_loudly_rather_than_holding_lines_nobody_writes()
    {
        var sink = new FileLogSink(PathOf("ringfall.log"), holdBytes: 4096);
        sink.Write(LogLevel.Info, "kept");
        sink.Dispose();
        sink.Dispose();
        // A second Dispose and a Flush after it must neither throw nor write "kept" again; only
        // Write is refused.
        sink.Flush();

        Assert.Throws<ObjectDisposedException>(() => sink.Write(LogLevel.Info, "too late"));
        Assert.Equal(["[info] kept"], OnDisk(PathOf("ringfall.log")));
    }
}
