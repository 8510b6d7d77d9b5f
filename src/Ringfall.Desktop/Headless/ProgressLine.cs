using System.Diagnostics;
using System.Globalization;

namespace Ringfall.Desktop.Headless;

/// <summary>Rounds done, their rate and the time left, on standard error once a run has lasted a few seconds.</summary>
internal sealed class ProgressLine(StatusConsole console, int total)
{
    /// <summary>Short runs finish before a progress line would tell anyone anything.</summary>
    public static readonly TimeSpan ShowAfter = TimeSpan.FromSeconds(3);

    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public void RoundDone(int done)
    {
        var elapsed = _watch.Elapsed;
        if (elapsed < ShowAfter || done >= total)
        {
            return;
        }
        var rate = done / elapsed.TotalSeconds;
        var left = rate > 0 ? TimeSpan.FromSeconds((total - done) / rate) : TimeSpan.Zero;
        console.SetStatus(string.Format(CultureInfo.InvariantCulture, "{0}/{1} rounds, {2:0.0} rounds/s, about {3} left",
            done, total, rate, Say(left)));
    }

    public void Finish() => console.SetStatus(null);

    private static string Say(TimeSpan t) => t.TotalMinutes >= 1
        ? string.Format(CultureInfo.InvariantCulture, "{0} min {1} s", (int)t.TotalMinutes, t.Seconds)
        : string.Format(CultureInfo.InvariantCulture, "{0} s", (int)Math.Ceiling(t.TotalSeconds));
}
