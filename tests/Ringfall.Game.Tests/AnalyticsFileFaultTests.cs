using Ringfall.Engine.Diagnostics;
using Ringfall.Game.Analytics;
using Ringfall.Game.Content;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

/// <summary>A round played while analytics.jsonl cannot be written: reporting fails quietly, the round does not.</summary>
public sealed class AnalyticsFileFaultTests : GameTest, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ringfall-outbox-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("a folder")]
    [InlineData("a full disk")]
    [InlineData("a folder that cannot be made")]
    public void The_round_starts_ends_shows_its_rows_and_buttons_and_saves_the_balance(string fault)
    {
        Directory.CreateDirectory(_dir);
        var folder = _dir;
        switch (fault)
        {
            case "a folder":
                Directory.CreateDirectory(Path.Combine(_dir, AnalyticsOutbox.FileName));
                break;
            case "a full disk":
                File.CreateSymbolicLink(Path.Combine(_dir, AnalyticsOutbox.FileName), "/dev/full");
                break;
            default:
                File.WriteAllText(Path.Combine(_dir, "blocker"), "");
                folder = Path.Combine(_dir, "blocker", "data");
                break;
        }
        var failures = new List<string>();
        var outbox = new AnalyticsOutbox(() => folder, () => FixedTime) { WriteFailed = failures.Add };
        var services = GameServices.Local(Content, outbox);
        Runtime.RegisterScene(TestArena, "Broken Outbox Arena", scene => ArenaScene.Build(scene, services, Content.Arenas[0], 5, true));
        Store.SetInt(PrefsKeys.Coins, 250);

        Host.Load(TestArena);
        Host.Step();
        var round = TheRound;
        Killer.KillNearestEnemy();
        Host.Step();
        Killer.KillNearestEnemy();
        Host.Step();
        EnemiesAlive.ForEach(KillUncredited);
        Host.Step();
        Host.Run(4.3f);

        Assert.True(round.isGameEnded);
        Assert.Equal(250 + 2 * 500 + 1500, Store.GetInt(PrefsKeys.Coins));
        Assert.Equal(1, Store.GetInt(PrefsKeys.TotalPlayedGames));
        Assert.Equal("1000", round.destroyedEnemiesText!.Text);
        Assert.Equal("2500", round.totalCoinsText!.Text);
        Assert.All(new[] { round.Layer1, round.Layer2, round.Layer3, round.Layer4, round.Layer5, round.Layer6 }, l => Assert.True(Shown(l)));
        Assert.True(Scene.FindObject("Restart Button")!.GetComponent<Engine.UI.Button>()!.IsActiveAndEnabled);
        Assert.True(Scene.FindObject("Menu Button")!.GetComponent<Engine.UI.Button>()!.IsActiveAndEnabled);
        Assert.Empty(Host.LogLines.Of(LogLevel.Error));
        // Nothing reached the file, nothing was lost: the events wait in memory.
        Assert.NotNull(outbox.LastWriteError);
        Assert.Contains(outbox.Events, e => e.Name == "level_start");
        Assert.Contains(outbox.Events, e => e.Name == "level_finish");
        Assert.True(outbox.UnwrittenCount > 0);
        // Several writes failed in the round; the log hears of it once.
        var line = Assert.Single(failures);
        Assert.Contains(AnalyticsOutbox.FileName, line);
    }
}
