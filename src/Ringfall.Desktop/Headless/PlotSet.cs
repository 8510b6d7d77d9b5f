/*
 * Builds the balance chart's panels with ScottPlot. Each drawing method gets its plot from New,
 * which appends it to one shared list, so the order of those calls is the order a caller reads
 * back through Count and the indexer. The set owns the plots and disposes them together, so draw
 * the picture before disposing it.
 */
using ScottPlot;
using Ringfall.Game.Autoplay;

namespace Ringfall.Desktop.Headless;

/// <summary>The panels of the balance chart, each a plot of its own, drawn side by side into one picture.</summary>
internal sealed class PlotSet : IDisposable
{
    private const int LengthBins = 20;

    private readonly List<Plot> _plots = [];

    public int Count => _plots.Count;
    public Plot this[int index] => _plots[index];

    public void Bars(string title, string unit, IReadOnlyList<BalanceReport.Group> groups, Func<BalanceReport.Group, double> value, Color color)
    {
        var plot = New(title, unit);
        var bars = new List<Bar>();
        for (var i = 0; i < groups.Count; i++)
        {
            var v = value(groups[i]);
            bars.Add(new Bar { Position = i, Value = v, FillColor = color, Label = v.ToString("0", System.Globalization.CultureInfo.InvariantCulture) });
        }
        var plottable = plot.Add.Bars(bars);
        plottable.ValueLabelStyle.FontSize = 12;
        // Ticks use the same 0 to n-1 positions as the bars above, which keeps each name and round
        // count under its own bar.
        plot.Axes.Bottom.SetTicks([.. Enumerable.Range(0, groups.Count).Select(i => (double)i)],
            [.. groups.Select(g => $"{g.Name}\n{g.Count} rounds")]);
        plot.Axes.Margins(bottom: 0, top: 0.15);
        if (groups.Count == 0)
        {
            plot.Title(title + " (no finished round)");
        }
    }

    /// <summary>How long the rounds lasted, in simulated seconds.</summary>
    public void Lengths(IReadOnlyList<RoundOutcome> rounds)
    {
        var plot = New("Round lengths", "rounds");
        plot.XLabel("simulated seconds");
        var seconds = rounds.Select(r => r.SimSeconds).ToArray();
        // Max throws on an empty array, so without rounds the panel stays in the set but has no
        // bars.
        if (seconds.Length > 0)
        {
            // The floor of 1 keeps the range from collapsing when every round lasted 0 s. The
            // factor puts the longest round inside the last bin, not on its edge: 200 s gives a
            // range to 200.02 and bins of 10.001 s.
            var top = Math.Max(seconds.Max(), 1);
            var histogram = ScottPlot.Statistics.Histogram.WithBinCount(LengthBins, 0, top * 1.0001);
            histogram.AddRange(seconds);
            var bars = plot.Add.Histogram(histogram);
            bars.BarWidthFraction = 0.9;
        }
        plot.Axes.Margins(bottom: 0, top: 0.15);
    }

    /// <summary>How the rounds ended: won, lost or timed out.</summary>
    public void Endings(IReadOnlyList<RoundOutcome> rounds)
    {
        var plot = New("How rounds ended", "rounds");
        var won = rounds.Count(r => r.Won);
        var timedOut = rounds.Count(r => r.TimedOut);
        // Lost is what remains, so 10 rounds with 6 won and 1 timed out show 3. This needs Won and
        // TimedOut never to be both set on one outcome.
        var lost = rounds.Count - won - timedOut;
        plot.Add.Bars(new List<Bar>
        {
            new() { Position = 0, Value = won, FillColor = Colors.SeaGreen, Label = won.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            new() { Position = 1, Value = lost, FillColor = Colors.IndianRed, Label = lost.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            new() { Position = 2, Value = timedOut, FillColor = Colors.Gray, Label = timedOut.ToString(System.Globalization.CultureInfo.InvariantCulture) },
        });
        plot.Axes.Bottom.SetTicks([0, 1, 2], ["won", "lost", "timed out"]);
        plot.Axes.Margins(bottom: 0, top: 0.15);
    }

    private Plot New(string title, string unit)
    {
        var plot = new Plot();
        plot.Title(title);
        plot.YLabel(unit);
        _plots.Add(plot);
        return plot;
    }

    public void Dispose()
    {
        foreach (var plot in _plots)
        {
            plot.Dispose();
        }
    }
}
