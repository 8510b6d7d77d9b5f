/*
 * Checks how a sink with a byte cap rotates: a line that would take the file past the cap first
 * moves the file to its numbered name, then starts a new one. The tests close the sink before they
 * read either file.
 */
using Ringfall.Engine.Diagnostics;

namespace Ringfall.Engine.Tests.Logging;

public sealed class LogRotationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ringfall-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string LogPath => Path.Combine(_dir, "ringfall.log");

    [Fact]
    public void A_full_file_moves_to_the_numbered_name_and_no_line_is_lost_or_split()
    {
        using (var sink = new FileLogSink(LogPath, maxBytes: 400))
        {
            for (var i = 0; i < 12; i++)
            {
                // Each line takes 80 bytes plus its line end, so four fit into 400 and a fifth
                // does not. Twelve lines rotate twice: 08 to 11 end up in the current file and 04
                // to 07 in the rotated one.
                sink.Write(LogLevel.Info, $"line {i:D2} " + new string('x', 40));
            }
        }

        var rotated = FileLogSink.RotatedPath(LogPath);
        Assert.Equal(Path.Combine(_dir, "ringfall.1.log"), rotated);
        var current = File.ReadAllLines(LogPath);
        var older = File.ReadAllLines(rotated);
        Assert.True(new FileInfo(LogPath).Length <= 400);
        Assert.True(new FileInfo(rotated).Length <= 400);
        // The newest lines are in the current file, the ones just before them in the rotated one, in order.
        Assert.Contains("line 11", current[^1]);
        var last = older.Concat(current).Select(l => l[(l.IndexOf("line ", StringComparison.Ordinal) + 5)..][..2]).Select(int.Parse).ToArray();
        // The surviving numbers must run without a gap up to 11, here eight of them from 4.
        Assert.Equal(Enumerable.Range(12 - last.Length, last.Length), last);
        // The second rotation replaces the earlier rotated file, so 00 to 03 are gone and just two
        // files remain.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void A_new_session_counts_what_the_file_already_holds()
    {
        using (var first = new FileLogSink(LogPath, maxBytes: 300))
        {
            first.Write(LogLevel.Info, new string('a', 200));
        }
        using (var second = new FileLogSink(LogPath, maxBytes: 300))
        {
            // Either line takes 232 bytes plus its line end and fits alone, but not both. A sink
            // that counted from zero on opening would append here instead of rotating.
            second.Write(LogLevel.Warning, new string('b', 200));
        }

        Assert.Contains(new string('a', 200), File.ReadAllText(FileLogSink.RotatedPath(LogPath)));
        var current = File.ReadAllText(LogPath);
        Assert.Contains(new string('b', 200), current);
        Assert.DoesNotContain("aaa", current);
    }

    [Fact]
    public void One_line_longer_than_the_cap_is_still_written_whole()
    {
        using (var sink = new FileLogSink(LogPath, maxBytes: 50))
        {
            sink.Write(LogLevel.Error, new string('z', 120));
        }
        Assert.Contains(new string('z', 120), File.ReadAllText(LogPath));
        // The line exceeds the cap by itself, but the file was still empty, so there was nothing
        // to move aside.
        Assert.False(File.Exists(FileLogSink.RotatedPath(LogPath)));
    }
}
