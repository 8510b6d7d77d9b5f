/*
 * Turns a batch of round outcomes into a CSV table and a PNG sheet of charts in one folder. Write
 * runs the two steps in order and turns the expected file and argument exceptions into a message
 * for the caller. The chart step groups the rounds that did not time out by arena, weapon and
 * cart, fills a PlotSet, then renders each plot to PNG bytes and pastes it into a grid on one Skia
 * surface. Both outputs take weapon and cart names from GameContent through the same lookups,
 * which fall back to the number when an index is outside the tables.
 */
using System.Globalization;
using System.Text;
using Ringfall.Game.Autoplay;
using Ringfall.Game.Content;
using ScottPlot;
using SkiaSharp;

namespace Ringfall.Desktop.Headless;

/// <summary>
/// <c>--report DIR</c>: <c>rounds.csv</c>, one row per round with the player's weapon and cart, and
/// <c>balance.png</c>, the chart a designer tunes the content with: win rate and mean reward per arena, per weapon
/// and per cart in use, and how long the rounds lasted.
/// </summary>
internal static class BalanceReport
{
    public const string CsvName = "rounds.csv";
    public const string ChartName = "balance.png";
    /// <summary>
    /// The names must stay in the order of the values in Csv's row, since nothing else ties the two
    /// together.
    /// </summary>
    public const string Header = "round,arena,won,timedOut,kills,coins,reward,balanceBefore,balanceAfter,playedGames,simSeconds,weapon,weaponName,cart,cartName";

    private const int PanelWidth = 640;
    private const int PanelHeight = 340;
    private const string FontName = "DejaVu Sans";

    /// <summary>Writes both files; null when done, else what went wrong.</summary>
    public static string? Write(string folder, IReadOnlyList<RoundOutcome> rounds, GameContent content)
    {
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, CsvName), Csv(rounds, content));
            // The CSV is already written here, so a chart that fails still leaves it in the
            // folder.
            DrawChart(Path.Combine(folder, ChartName), rounds, content);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    public static string Csv(IReadOnlyList<RoundOutcome> rounds, GameContent content)
    {
        var text = new StringBuilder(Header).Append('\n');
        for (var i = 0; i < rounds.Count; i++)
        {
            var o = rounds[i];
            // The invariant culture keeps a point in the seconds (12.5 gives 12.50); a decimal
            // comma would split the column in two. Only the names are free text, so only they go
            // through Quoted.
            text.Append(CultureInfo.InvariantCulture,
                $"{i + 1},{o.Arena},{Bool(o.Won)},{Bool(o.TimedOut)},{o.Kills},{o.Coins},{o.Reward},{o.BalanceBefore},{o.BalanceAfter},{o.PlayedGames},{o.SimSeconds:0.00},{o.Weapon},{Quoted(WeaponName(content, o.Weapon))},{o.Cart},{Quoted(CartName(content, o.Cart))}")
                .Append('\n');
        }
        return text.ToString();
    }

    private static void DrawChart(string path, IReadOnlyList<RoundOutcome> rounds, GameContent content)
    {
        UseShippedFont();
        // Timed-out rounds have no result: they count in the round lengths only.
        var finished = rounds.Where(r => !r.TimedOut).ToList();
        var byArena = Groups(finished, r => r.Arena, a => ArenaName(content, a));
        var byWeapon = Groups(finished, r => r.Weapon, w => WeaponName(content, w));
        var byCart = Groups(finished, r => r.Cart, c => CartName(content, c));

        using var plots = new PlotSet();
        // A group exists only for a key that occurred, so Count is at least 1. The 100.0 keeps the
        // fraction: 3 won of 8 gives 37.5.
        plots.Bars("Win rate per arena", "won (%)", byArena, g => 100.0 * g.Won / g.Count, Colors.SeaGreen);
        plots.Bars("Mean reward per arena", "coins", byArena, g => g.RewardSum / g.Count, Colors.Orange);
        plots.Bars("Win rate per weapon", "won (%)", byWeapon, g => 100.0 * g.Won / g.Count, Colors.SeaGreen);
        plots.Bars("Mean reward per weapon", "coins", byWeapon, g => g.RewardSum / g.Count, Colors.Orange);
        plots.Bars("Win rate per cart", "won (%)", byCart, g => 100.0 * g.Won / g.Count, Colors.SeaGreen);
        plots.Bars("Mean reward per cart", "coins", byCart, g => g.RewardSum / g.Count, Colors.Orange);
        plots.Lengths(rounds);
        plots.Endings(rounds);

        const int Columns = 2;
        // Rounds up so an odd last panel gets its own row: 7 panels give (7 + 1) / 2 = 4.
        var rows = (plots.Count + Columns - 1) / Columns;
        using var surface = SKSurface.Create(new SKImageInfo(Columns * PanelWidth, rows * PanelHeight));
        surface.Canvas.Clear(SKColors.White);
        for (var i = 0; i < plots.Count; i++)
        {
            // Evaluated left to right, filling rows first: panel 3 lands at x = 1 * 640, y = 1 *
            // 340.
            var x = i % Columns * PanelWidth;
            var y = i / Columns * PanelHeight;
            // Each panel drawn on its own: a plot clears the whole canvas it is handed.
            using var panel = SKBitmap.Decode(plots[i].GetImageBytes(PanelWidth, PanelHeight, ImageFormat.Png));
            surface.Canvas.DrawBitmap(panel, x, y);
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    /// <summary>
    /// Sorted by the number, not the label, so arena 10 follows arena 9. The reward is summed as a
    /// double so that the mean keeps its fraction.
    /// </summary>
    private static List<Group> Groups(List<RoundOutcome> rounds, Func<RoundOutcome, int> key, Func<int, string> name) =>
        [.. rounds.GroupBy(key).OrderBy(g => g.Key)
            .Select(g => new Group(name(g.Key), g.Count(), g.Count(r => r.Won), g.Sum(r => (double)r.Reward)))];

    /// <summary>The chart's text in the font shipped with the game, so it reads alike on a machine with no fonts.</summary>
    private static void UseShippedFont()
    {
        var file = Path.Combine(GameContent.ShippedFolder, "fonts", "DejaVuSans.ttf");
        if (File.Exists(file))
        {
            Fonts.AddFontFile(FontName, file, bold: false, italic: false);
            // A static setting, so it holds for later plots in the process too; without the file
            // the library's default stays.
            Fonts.Default = FontName;
        }
    }

    /// <summary>
    /// Arenas count from 1, so arena 1 reads Arenas[0]; weapons and carts below count from 0.
    /// </summary>
    private static string ArenaName(GameContent content, int arena) =>
        arena >= 1 && arena <= content.Arenas.Count ? $"{arena} {content.Arenas[arena - 1].Name}" : $"{arena}";

    private static string WeaponName(GameContent content, int weapon) =>
        weapon >= 0 && weapon < content.WeaponRows.Count ? content.WeaponRows[weapon].Name : $"weapon {weapon}";

    private static string CartName(GameContent content, int cart) =>
        cart >= 0 && cart < content.CartRows.Count ? content.CartRows[cart].Name : $"cart {cart}";

    private static string Bool(bool value) => value ? "true" : "false";

    /// <summary>
    /// Inner quotes are doubled: a "b" becomes "a ""b""".
    /// </summary>
    private static string Quoted(string text) =>
        text.Contains(',', StringComparison.Ordinal) || text.Contains('"', StringComparison.Ordinal)
            ? "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\""
            : text;

    internal sealed record Group(string Name, int Count, int Won, double RewardSum);
}
