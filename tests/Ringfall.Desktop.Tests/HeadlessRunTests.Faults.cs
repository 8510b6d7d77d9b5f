/*
 * Runs the real executable headless against a data folder whose write targets are blocked, and
 * checks that the rounds still finish and pass their balance along. The settings file itself stays
 * readable, so the run starts from the stored 900 coins and then goes on in memory.
 */
using Ringfall.Desktop.Launch;
using Ringfall.Desktop.Tests.Support;

namespace Ringfall.Desktop.Tests;

public partial class HeadlessRunTests
{
    [Fact]
    public void A_data_folder_that_refuses_every_write_costs_one_error_line_and_the_rounds_carry_their_balance_in_memory()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"PlayerCoinsCount\": 900, \"CurrentSkinID\": 0, \"CurrentWeaponID\": 0, \"CurrentFloaterID\": 0, " +
            "\"AvailiableSkins\": \"0; 1;\", \"AvailiableWeapons\": \"0; 1;\", \"AvailiableFloaters\": \"0; 1;\"}");
        // Folders where the log, the store's temporary file and the analytics file must go: no write lands, even for root.
        foreach (var name in new[] { GameSession.LogFileName, "prefs.json.tmp", "analytics.jsonl" })
        {
            Directory.CreateDirectory(Path.Combine(data, name));
        }
        var before = File.ReadAllText(Path.Combine(data, "prefs.json"));

        var result = GameProcess.Run(["--headless", "--shop", "--rounds", "3", "--seed", "4", "--data-dir", data], needsWindow: false, withoutDisplay: true);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        // Single demands exactly one error line, so a message repeated for each of the three
        // rounds would fail.
        var error = Assert.Single(result.Error.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains("prefs.json", error);
        Assert.Contains("runs from memory", error);
        var (rounds, _) = ReadOutput(result.Output);
        Assert.Equal(3, rounds.Count);
        Assert.Equal(900, rounds[0].BalanceBefore);
        // Timed-out rounds are left out of the balance sum and are not expected to satisfy it.
        foreach (var r in rounds.Where(r => !r.TimedOut))
        {
            Assert.Equal(r.BalanceBefore + r.Reward, r.BalanceAfter);
        }
        // A count of 3 in the last round shows that progress passed from round to round although
        // nothing could be saved.
        Assert.Equal(3, rounds[^1].PlayedGames);
        Assert.Equal(before, File.ReadAllText(Path.Combine(data, "prefs.json")));
    }
}
