/*
 * Tests how log lines travel from a Log through StandardErrorLogSink and a StatusConsole to a
 * recording writer. Open builds that chain, with or without terminal behaviour, and the tests
 * compare what was flushed with what was logged. Since the recorder counts only flushed text, a
 * line still held by the console does not show in Out. The last test builds a whole
 * HeadlessSession instead, to check that closing it empties the console too.
 */
using Ringfall.Desktop.Headless;
using Ringfall.Desktop.Tests.Support;
using Ringfall.Engine.Diagnostics;

namespace Ringfall.Desktop.Tests;

/// <summary>Standard error of a headless run: info lines held off a terminal, handed over whole and in order.</summary>
public class StatusConsoleTests
{
    /// <summary>
    /// Characters the console may hold; small enough that the forty lines of the overflow test fill
    /// it several times.
    /// </summary>
    private const int Hold = 200;

    /// <summary>What reached the system: the text of each flush, in turn.</summary>
    private sealed class FlushRecorder : StringWriter
    {
        /// <summary>
        /// Length of the text already handed over, and so the start of the next piece.
        /// </summary>
        private int _flushed;

        /// <summary>
        /// A fixed line ending keeps the expected strings the same on every platform.
        /// </summary>
        public FlushRecorder() => NewLine = "\n";

        public List<string> Pieces { get; } = [];

        public override void Flush()
        {
            var text = ToString();
            // ToString gives all text since the start, so only the tail is new: after "[info]
            // one\n" is flushed, _flushed is 11 and the next piece starts there. A flush with
            // nothing new records no piece.
            if (text.Length > _flushed)
            {
                Pieces.Add(text[_flushed..]);
                _flushed = text.Length;
            }
        }

        /// <summary>Everything handed over so far; text written but never flushed is not in it.</summary>
        public string Out => ToString()[.._flushed];
    }

    private static (FlushRecorder Error, StatusConsole Console, Log Log) Open(bool terminal)
    {
        var error = new FlushRecorder();
        var console = new StatusConsole(error, terminal, Hold);
        return (error, console, new Log().AddSink(new StandardErrorLogSink(console)));
    }

    [Fact]
    public void Off_a_terminal_info_lines_wait_and_a_warning_or_error_puts_them_out_first_in_order()
    {
        var (error, _, log) = Open(terminal: false);

        log.Info("one");
        log.Info("two");
        Assert.Equal("", error.Out);
        log.Warning("three");
        log.Info("four");
        log.Error("five");

        Assert.Equal("[info] one\n[info] two\n[warn] three\n[info] four\n[error] five\n", error.Out);
    }

    [Fact]
    public void Off_a_terminal_a_log_flush_or_disposing_the_console_hands_over_every_held_line()
    {
        var (error, console, log) = Open(terminal: false);

        log.Info("scene loaded");
        log.Flush();
        Assert.Equal("[info] scene loaded\n", error.Out);
        log.Info("round ended");
        log.Info("last words");
        console.Dispose();

        Assert.Equal("[info] scene loaded\n[info] round ended\n[info] last words\n", error.Out);
    }

    [Fact]
    public void A_full_hold_goes_out_in_whole_lines_and_a_line_longer_than_the_hold_goes_out_after_those_before_it()
    {
        var (error, _, log) = Open(terminal: false);
        // The padding runs from 0 to 54 characters, so lines do not divide the hold evenly. The
        // longest takes 70 with its prefix and line ending, well under the hold.
        var lines = Enumerable.Range(0, 40).Select(i => $"line {i} " + new string('x', i % 7 * 9)).ToList();
        var wide = new string('w', Hold * 2);
        // Placed mid-list so that held lines come before it and more follow it.
        lines.Insert(23, wide);

        foreach (var l in lines)
        {
            log.Info(l);
        }
        log.Flush();

        Assert.Equal(string.Concat(lines.Select(l => "[info] " + l + "\n")), error.Out);
        Assert.All(error.Pieces, p => Assert.EndsWith("\n", p));
        Assert.All(error.Pieces.Where(p => !p.Contains(wide, StringComparison.Ordinal)), p => Assert.True(p.Length <= Hold, $"a piece of {p.Length} characters"));
        // This looks for an equal element, not a substring: the wide line must be a piece by
        // itself.
        Assert.Contains("[info] " + wide + "\n", error.Pieces);
        // Held lines went out together, not one by one.
        Assert.InRange(error.Pieces.Count, 3, lines.Count / 3);
    }

    [Fact]
    public void On_a_terminal_each_line_goes_out_as_it_comes_under_the_progress_line()
    {
        var (error, console, log) = Open(terminal: true);

        console.SetStatus("3/10 rounds");
        log.Info("one");
        Assert.EndsWith("[info] one\n3/10 rounds", error.Out);
        log.Warning("two");
        console.SetStatus(null);

        // Each write starts with a carriage return and an erase to the end of the line, which
        // wipes the progress text. A log line is then followed by the progress text drawn again,
        // while clearing the status leaves only the erase.
        Assert.Equal("\r\u001b[K3/10 rounds" + "\r\u001b[K[info] one\n3/10 rounds" + "\r\u001b[K[warn] two\n3/10 rounds" + "\r\u001b[K", error.Out);
    }

    [Fact]
    public void Lines_from_many_threads_come_out_whole_each_thread_in_its_own_order()
    {
        var (error, console, _) = Open(terminal: false);

        Parallel.For(0, 4, t =>
        {
            for (var i = 0; i < 500; i++)
            {
                if (i % 50 == 49)
                {
                    console.WriteLine($"{t} {i} !");
                }
                else
                {
                    console.Hold($"{t} {i}");
                }
            }
        });
        console.Dispose();

        var seen = error.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')).ToList();
        Assert.Equal(2000, seen.Count);
        for (var t = 0; t < 4; t++)
        {
            var mine = seen.Where(p => p[0] == $"{t}").Select(p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
            // Equality with 0 to 499 in order shows that no line of this thread was lost, repeated
            // or moved; how the threads interleave is left open.
            Assert.Equal(Enumerable.Range(0, 500), mine);
        }
    }

    [Fact]
    public void Disposing_the_session_hands_over_the_held_lines()
    {
        using var temp = new TempFolder();
        var error = new FlushRecorder();
        var console = new StatusConsole(error, false, FileLogSink.BatchHoldBytes);
        var session = HeadlessSession.Open(temp.File("data"), console, error, out _);
        Assert.NotNull(session);

        session.Log.Info("the last line of a run");
        Assert.DoesNotContain("the last line of a run", error.Out);
        // Only the session is disposed, not the console, so the line has to come out through the
        // session.
        session.Dispose();

        Assert.EndsWith("[info] the last line of a run\n", error.Out);
    }
}
