/*
 * Starts the game executable headless with a fresh temporary data folder per test, then checks
 * what the run leaves behind: round lines and a summary on standard output, log lines on standard
 * error, and the store and event files in the folder. ReadOutput parses standard output into
 * RoundRow records, which the tests compare with each other and with prefs.json.
 * AssertAnalyticsMatch walks the same records, in play order, against analytics.jsonl. RoundLines,
 * LogLines and ErrorLines reduce raw text to the part that must be equal between two runs, or
 * between a log file and standard error.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ringfall.Desktop.Headless;
using Ringfall.Desktop.Launch;
using Ringfall.Desktop.Tests.Support;

namespace Ringfall.Desktop.Tests;

/// <summary>The executable with --headless, on a machine with no display, checked against its store and analytics file.</summary>
public partial class HeadlessRunTests
{
    /// <summary>
    /// Replays the reported rounds with a running balance and played count, so an error in one
    /// round shows at that round and not just in the final totals.
    /// </summary>
    [Fact]
    public void Twenty_seeded_rounds_keep_the_round_rules_in_the_store_and_the_analytics_file()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");

        var result = GameProcess.Run(["--headless", "--rounds", "20", "--seed", "11", "--data-dir", data], needsWindow: false, withoutDisplay: true);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        Assert.Contains("Played without loading the window library", result.Error);
        Assert.DoesNotContain("[error]", result.Error);
        Assert.DoesNotContain("rounds/s", result.Error); // no progress line when standard error is not a terminal
        var (rounds, summary) = ReadOutput(result.Output);
        Assert.Equal(20, rounds.Count);

        // Both start at 0 because the data folder is new; the first round must therefore report a
        // balance of 0 before it.
        int balance = 0, played = 0;
        foreach (var r in rounds)
        {
            Assert.Equal(balance, r.BalanceBefore);
            if (r.TimedOut)
            {
                // A timed-out round pays nothing and leaves balance and played count as they were,
                // so the running values are not advanced before the next round.
                Assert.Equal((false, 0, balance, played), (r.Won, r.Reward, r.BalanceAfter, r.PlayedGames));
                continue;
            }
            // For example, 3 kills and 2 coins in a won round pay 1500 + 200 + 1500 = 3200; the
            // same round lost pays 1700.
            Assert.Equal(500 * r.Kills + 100 * r.Coins + (r.Won ? 1500 : 0), r.Reward);
            Assert.Equal(r.BalanceBefore + r.Reward, r.BalanceAfter);
            // The reported count already includes the round itself.
            Assert.Equal(played + 1, r.PlayedGames);
            (balance, played) = (r.BalanceAfter, r.PlayedGames);
        }
        // The seed plays both outcomes, so both sides of the reward rule are checked.
        Assert.Contains(rounds, r => r.Won);
        Assert.Contains(rounds, r => !r.Won && !r.TimedOut);

        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement;
        // The store must end at the values carried through the loop, which ties the printed lines
        // to what was saved.
        Assert.Equal(balance, prefs.GetProperty("PlayerCoinsCount").GetInt32());
        Assert.Equal(played, prefs.GetProperty("TotalPlayedGames").GetInt32());
        AssertAnalyticsMatch(Path.Combine(data, "analytics.jsonl"), rounds);

        Assert.Equal(20, summary.GetProperty("rounds").GetInt32());
        Assert.Equal(rounds.Count(r => r.Won), summary.GetProperty("won").GetInt32());
        Assert.Equal(rounds.Count(r => r.TimedOut), summary.GetProperty("timedOut").GetInt32());
        // Compared at two decimals, the precision the round lines and the summary are printed
        // with.
        Assert.Equal(rounds.Sum(r => r.SimSeconds), summary.GetProperty("simSeconds").GetDouble(), 2);
    }

    /// <summary>
    /// The job count may change how the work is shared out, but not the results: the round lines
    /// are compared as text, and the final store byte for byte as read.
    /// </summary>
    [Fact]
    public void One_seed_gives_the_same_round_lines_with_one_job_and_with_four()
    {
        using var temp = new TempFolder();
        // Short rounds: some end, some time out, so the carried balances cross both kinds.
        string[] args = ["--headless", "--rounds", "8", "--seed", "3", "--max-round-seconds", "100"];

        // The two runs differ only in --jobs and in the data folder, so neither can read the
        // balance the other saved.
        var one = GameProcess.Run([.. args, "--jobs", "1", "--data-dir", temp.File("one")], needsWindow: false, withoutDisplay: true);
        var four = GameProcess.Run([.. args, "--jobs", "4", "--data-dir", temp.File("four")], needsWindow: false, withoutDisplay: true);

        Assert.True(one.ExitCode == ExitCodes.Ok, one.ToString());
        Assert.True(four.ExitCode == ExitCodes.Ok, four.ToString());
        var oneLines = RoundLines(one.Output);
        Assert.Equal(8, oneLines.Count);
        Assert.Equal(oneLines, RoundLines(four.Output));
        var (rounds, _) = ReadOutput(one.Output);
        // Guards the choice of seed and time limit: without both kinds of round, the comparison
        // above would not cover a balance carried past a time-out.
        Assert.Contains(rounds, r => r.TimedOut);
        Assert.Contains(rounds, r => !r.TimedOut);
        // The run's own store ends alike; each worker kept a folder of its own.
        Assert.Equal(File.ReadAllText(temp.File("one/prefs.json")), File.ReadAllText(temp.File("four/prefs.json")));
        for (var w = 1; w <= 4; w++)
        {
            Assert.True(File.Exists(temp.File($"four/{WorkerPool.WorkersFolder}/{w}/ringfall.log")), $"worker {w} has no log");
        }
        // Standard error holds every line of the log, in order, held back in pieces or not: a run's own, and each
        // worker's as the run passed it on.
        Assert.Equal(LogLines(temp.File("one/ringfall.log")), ErrorLines(one.Error, null));
        Assert.Equal(LogLines(temp.File("four/ringfall.log")), ErrorLines(four.Error, null));
        // The worker's prefix is cut off by ErrorLines and the time stamp by LogLines, so what
        // remains must match line for line, including the order within one worker. The order
        // between workers is not checked.
        for (var w = 1; w <= 4; w++)
        {
            Assert.Equal(LogLines(temp.File($"four/{WorkerPool.WorkersFolder}/{w}/ringfall.log")), ErrorLines(four.Error, w));
        }
    }

    /// <summary>
    /// A limit of one simulated second ends both rounds by time-out, so nothing may be earned or
    /// counted.
    /// </summary>
    [Fact]
    public void A_timed_out_round_is_reported_and_counted_nowhere_in_the_store()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");

        var result = GameProcess.Run(["--headless", "--rounds", "2", "--seed", "5", "--max-round-seconds", "1", "--data-dir", data],
            needsWindow: false, withoutDisplay: true);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var (rounds, summary) = ReadOutput(result.Output);
        // The simulated time is exactly the limit, 1.0, and both rounds start from 0 because the
        // first leaves nothing to carry over.
        Assert.All(rounds, r => Assert.Equal((true, false, 0, 0, 0, 0, 1.0), (r.TimedOut, r.Won, r.Reward, r.BalanceAfter, r.PlayedGames, r.BalanceBefore, r.SimSeconds)));
        Assert.Equal(2, summary.GetProperty("timedOut").GetInt32());
        // With nothing earned the store file may not exist at all; an empty JSON object then
        // stands in, so the checks below work either way.
        var prefs = File.Exists(Path.Combine(data, "prefs.json")) ? File.ReadAllText(Path.Combine(data, "prefs.json")) : "{}";
        var store = JsonDocument.Parse(prefs).RootElement;
        // The played count must be absent, not merely 0, while the coin balance on the next line
        // may be either.
        Assert.False(store.TryGetProperty("TotalPlayedGames", out _));
        Assert.Equal(0, store.TryGetProperty("PlayerCoinsCount", out var coins) ? coins.GetInt32() : 0);
        // A time-out still leaves a level_start event, so the file exists, but no round may be
        // logged as finished.
        Assert.DoesNotContain("level_finish", File.ReadAllText(Path.Combine(data, "analytics.jsonl")));
    }

    [Fact]
    public void A_report_holds_one_csv_row_per_round_and_the_balance_chart()
    {
        using var temp = new TempFolder();
        var report = temp.File("report");

        var result = GameProcess.Run(["--headless", "--rounds", "3", "--seed", "2", "--max-round-seconds", "30", "--data-dir", temp.File("data"), "--report", report],
            needsWindow: false, withoutDisplay: true);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var csv = File.ReadAllLines(Path.Combine(report, BalanceReport.CsvName));
        Assert.Equal(BalanceReport.Header, csv[0]);
        // The header plus one row for each of the three rounds.
        Assert.Equal(4, csv.Length);
        var (rounds, _) = ReadOutput(result.Output);
        for (var i = 0; i < rounds.Count; i++)
        {
            var cells = csv[i + 1].Split(',');
            // Row i + 1 belongs to round i because the header takes row 0. Cells 0, 1, 2 and 6
            // hold the round number, arena, won flag and reward.
            Assert.Equal([$"{i + 1}", $"{rounds[i].Arena}", rounds[i].Won ? "true" : "false", $"{rounds[i].Reward}"], [cells[0], cells[1], cells[2], cells[6]]);
            // The run has no --shop, so these four cells are the same in each row.
            Assert.Equal(("0", "Tin Blade", "0", "Crate Board"), (cells[11], cells[12], cells[13], cells[14]));
        }
        var chart = PngFile.Read(Path.Combine(report, BalanceReport.ChartName));
        Assert.Equal((1280, 1360), (chart.Width, chart.Height));
        // The size alone would also pass for an empty canvas; more than 16 distinct colours shows
        // that something was drawn.
        Assert.True(chart.CountDistinctColors() > 16, "the chart is blank");
    }

    /// <summary>
    /// Matches events to rounds with one cursor: a finished round takes two events, level_start
    /// then level_finish, and a timed-out one takes only the first. A missing, extra or swapped
    /// event makes a later check fail.
    /// </summary>
    private static void AssertAnalyticsMatch(string file, List<RoundRow> rounds)
    {
        var events = File.ReadAllLines(file)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("service").GetString() == "analytics")
            .ToList();
        var at = 0;
        var played = 0;
        foreach (var r in rounds)
        {
            var start = events[at++];
            Assert.Equal("level_start", start.GetProperty("name").GetString());
            // The number is that of the game about to be played. After a time-out the next start
            // repeats it, since played has not moved: finish, time-out, finish gives starts 1, 2,
            // 2.
            Assert.Equal(played + 1, start.GetProperty("params").GetProperty("levels_amount").GetInt32());
            Assert.Equal(r.Arena, start.GetProperty("params").GetProperty("level_id").GetInt32());
            if (r.TimedOut)
            {
                continue;
            }
            var finish = events[at++];
            Assert.Equal("level_finish", finish.GetProperty("name").GetString());
            var p = finish.GetProperty("params");
            Assert.Equal(played + 1, p.GetProperty("level").GetInt32());
            Assert.Equal(r.Won ? "win" : "lose", p.GetProperty("result").GetString());
            Assert.Equal(r.Kills, p.GetProperty("progress").GetInt32());
            played++;
        }
        // The cursor must have used up the list, so no analytics event is left over after the last
        // round.
        Assert.Equal(events.Count, at);
    }

    /// <summary>
    /// Purchases are not in the round lines, so they are worked out from the gap between one
    /// round's closing balance and the next one's opening balance.
    /// </summary>
    [Fact]
    public void With_the_shop_each_purchase_comes_out_of_the_balance_the_next_round_starts_from()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");

        var result = GameProcess.Run(["--headless", "--rounds", "4", "--shop", "--seed", "3", "--data-dir", data], needsWindow: false, withoutDisplay: true);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var (rounds, _) = ReadOutput(result.Output);
        // Counts by raw text, so it depends on the file being written without a space after the
        // colon.
        var purchases = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Count(l => l.Contains("\"name\":\"new_item\"", StringComparison.Ordinal));
        var spent = 0;
        for (var i = 1; i < rounds.Count; i++)
        {
            // If a round ends on 4200 and the next starts on 3200, 1000 was spent between them. A
            // negative gap would mean coins from nowhere.
            var paid = rounds[i - 1].BalanceAfter - rounds[i].BalanceBefore;
            Assert.True(paid >= 0, $"round {i + 1} starts above where round {i} ended");
            spent += paid;
        }
        // This seed earns enough to buy after every round; the last purchase shows in the store alone.
        Assert.Equal(rounds.Count, purchases);
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement;
        // No round follows the last purchase, so its price is the last closing balance less the
        // coins left in the store.
        var last = rounds[^1].BalanceAfter - prefs.GetProperty("PlayerCoinsCount").GetInt32();
        Assert.True(spent > 0 && last > 0, $"spent {spent} between rounds, {last} after the last");
        // A purchase must also change what is in use: at least one of the two current IDs has
        // moved off 0.
        Assert.True(prefs.GetProperty("CurrentWeaponID").GetInt32() > 0 || prefs.GetProperty("CurrentFloaterID").GetInt32() > 0);
    }

    /// <summary>The lines of a log file without their time stamps.</summary>
    private static List<string> LogLines(string file) =>
        [.. File.ReadAllLines(file).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..])];

    /// <summary>The run's own lines on standard error (null), or those one worker's passed on.</summary>
    private static List<string> ErrorLines(string error, int? worker)
    {
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (worker is int w)
        {
            // The colon is part of the prefix, so worker 1 does not also collect the lines of
            // worker 10.
            var prefix = $"worker {w}: ";
            return [.. lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..])];
        }
        return [.. lines.Where(l => !l.StartsWith("worker ", StringComparison.Ordinal))];
    }

    /// <summary>
    /// The quote after the word round keeps out the summary, which starts with "rounds" instead.
    /// </summary>
    private static List<string> RoundLines(string output) =>
        [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("{\"round\":", StringComparison.Ordinal))];

    /// <summary>Every line on standard output, checked field for field against the published format.</summary>
    private static (List<RoundRow> Rounds, JsonElement Summary) ReadOutput(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var rounds = new List<RoundRow>();
        // Stops one short because the last line is the summary, checked after the loop.
        for (var i = 0; i < lines.Length - 1; i++)
        {
            var m = RoundFormat().Match(lines[i]);
            Assert.True(m.Success, $"not a round line: {lines[i]}");
            int N(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            // Round lines must come out numbered 1, 2, 3 without gaps, even when several workers
            // play them.
            Assert.Equal(i + 1, N(1));
            // Groups 2 to 11 go in the order of the RoundRow parameters. Six neighbouring values
            // are plain integers, so a swap would compile and only show as a wrong value.
            rounds.Add(new RoundRow(N(2), m.Groups[3].Value == "true", m.Groups[4].Value == "true", N(5), N(6), N(7), N(8), N(9), N(10),
                double.Parse(m.Groups[11].Value, CultureInfo.InvariantCulture)));
        }
        Assert.Matches(SummaryFormat(), lines[^1]);
        return (rounds, JsonDocument.Parse(lines[^1]).RootElement);
    }

    /// <summary>
    /// Anchored at both ends, so a renamed, reordered or added field fails the match. The numbered
    /// groups are read by position in ReadOutput; a new group in the middle shifts those after it.
    /// </summary>
    [GeneratedRegex("""^\{"round": (\d+), "arena": ([1-5]), "won": (true|false), "timedOut": (true|false), "kills": (\d+), "coins": (\d+), "reward": (\d+), "balanceBefore": (-?\d+), "balanceAfter": (-?\d+), "playedGames": (\d+), "simSeconds": (\d+\.\d\d)\}$""")]
    private static partial Regex RoundFormat();

    /// <summary>
    /// Has no groups because it checks the layout only; the values are read from the parsed JSON.
    /// </summary>
    [GeneratedRegex("""^\{"rounds": \d+, "won": \d+, "timedOut": \d+, "simSeconds": \d+\.\d\d, "wallSeconds": \d+\.\d{3}, "speedup": \d+\.\d\}$""")]
    private static partial Regex SummaryFormat();

    /// <summary>
    /// One round as printed, with the fields in the order of the groups in RoundFormat, less the
    /// round number.
    /// </summary>
    private sealed record RoundRow(int Arena, bool Won, bool TimedOut, int Kills, int Coins, int Reward, int BalanceBefore, int BalanceAfter, int PlayedGames, double SimSeconds);
}
