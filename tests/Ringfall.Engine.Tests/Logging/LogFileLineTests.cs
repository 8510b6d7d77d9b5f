/*
 * Checks the lines a sink without a hold size writes: each is on disk at once, starts with a UTC
 * stamp, and survives whole whatever its length or script. The tests read the file back and cut it
 * at the stamp's fixed width or its first space. The last one also adds up the UTF-8 bytes and
 * uses the sum as the cap of a second sink, which ties the sink's byte count to rotation.
 */
using System.Globalization;
using System.Text;
using Ringfall.Engine.Diagnostics;

namespace Ringfall.Engine.Tests.Logging;

public sealed class LogFileLineTests : IDisposable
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

    private static string ReadShared(string path)
    {
        // Sharing write and delete access lets the file be read while the sink still has it open.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Every_line_is_in_the_file_as_soon_as_it_is_written_while_the_sink_stays_open()
    {
        using var sink = new FileLogSink(LogPath);
        var expected = new List<string>();
        foreach (var (level, text) in new[] { (LogLevel.Info, "3 / 10"), (LogLevel.Warning, "Start Fleeing"), (LogLevel.Error, "broken") })
        {
            sink.Write(level, text);
            expected.Add(ConsoleLogSink.Format(level, text));
            // No dispose, no flush: what a crash at this point would leave behind.
            var lines = ReadShared(LogPath).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            // The stamp holds no space, so cutting after the first one leaves exactly the text
            // ConsoleLogSink.Format gives.
            Assert.Equal(expected, lines.Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]));
        }
    }

    [Fact]
    public void Each_line_starts_with_its_wall_clock_stamp_to_the_millisecond()
    {
        var before = DateTime.UtcNow;
        using (var sink = new FileLogSink(LogPath))
        {
            for (var i = 0; i < 30; i++)
            {
                sink.Write(LogLevel.Info, $"line {i}");
                // The pauses spread the lines over at least 147 ms, so a stamp that is computed
                // once and reused too long would fall behind the clock.
                Thread.Sleep(i % 10 == 0 ? 40 : 1);
            }
        }
        var after = DateTime.UtcNow;

        var previous = DateTime.MinValue;
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(30, lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            var stamp = lines[i][..24];
            // Both styles are needed to keep the value in UTC. AssumeUniversal alone would convert
            // it to local time, and DateTime comparisons ignore the kind, so the range check would
            // be off by the zone's offset.
            var at = DateTime.ParseExact(stamp, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            // The stamp drops everything below a millisecond, so a line written at .3456 s reads
            // .345 and may seem to precede the start by less than 1 ms.
            Assert.InRange(at, before.AddMilliseconds(-1), after);
            Assert.True(at >= previous, $"line {i} is stamped before the line above it");
            previous = at;
            Assert.Equal($" [info] line {i}", lines[i][24..]);
        }
    }

    [Theory]
    [InlineData("Раунд — начат", 40)]
    [InlineData("plain ascii", 2000)]
    [InlineData("щит ⚔ 🛡 and more", 600)]
    public void Lines_of_any_length_and_script_arrive_whole_and_count_their_bytes_toward_the_cap(string text, int repeat)
    {
        // The cases come to about 1,000, 24,000 and 15,000 bytes, mixing characters of one to four
        // bytes.
        var line = string.Concat(Enumerable.Repeat(text + " ", repeat));
        using (var sink = new FileLogSink(LogPath))
        {
            sink.Write(LogLevel.Info, "short before");
            sink.Write(LogLevel.Warning, line);
            sink.Write(LogLevel.Info, "short after");
        }

        var lines = File.ReadAllLines(LogPath, Encoding.UTF8);
        Assert.Equal(["[info] short before", "[warn] " + line, "[info] short after"], lines.Select(l => l[25..]));
        // The stamp of a line after a long one is still a whole stamp.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z $", lines[2][..25]);
        var bytes = lines.Sum(l => Encoding.UTF8.GetByteCount(l) + Environment.NewLine.Length);
        // Equality to the byte also shows that the file starts without a byte order mark.
        Assert.Equal(bytes, new FileInfo(LogPath).Length);

        // A new sink with a cap just under what is there moves the file aside before its first line.
        using (var next = new FileLogSink(LogPath, maxBytes: bytes))
        {
            // The cap equals the file's present size, so the old content alone still fits and it
            // is this line that goes past it.
            next.Write(LogLevel.Info, "x");
        }
        Assert.Equal(bytes, new FileInfo(FileLogSink.RotatedPath(LogPath)).Length);
        Assert.Single(File.ReadAllLines(LogPath));
    }
}
