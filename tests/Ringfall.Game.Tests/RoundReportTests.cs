/*
 * Checks the analytics events of a round against the stored count of played games, and the coin
 * label against the stored balance. The count in the store moves only when a round ends, while the
 * start event already reports the stored count plus one. Start and finish events of one round
 * therefore carry the same number.
 */
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

public sealed class RoundReportTests : GameTest
{
    [Fact]
    public void The_start_report_carries_the_count_before_this_round_and_the_end_report_matches_it()
    {
        // With 4 games stored, the start events say 5 and the store still says 4; the end writes
        // 5, and the round after a restart announces 6.
        Store.SetInt(PrefsKeys.TotalPlayedGames, 4);
        LoadArena();

        var start = Assert.Single(EventsNamed("level_start"));
        Assert.Equal(5, start.Parameters["levels_amount"]);
        Assert.Equal(TestArena, start.Parameters["level_id"]);
        Assert.Equal(5, Assert.Single(EventsNamed("Level_started")).Parameters["fb_level"]);
        Assert.Equal(4, Store.GetInt(PrefsKeys.TotalPlayedGames));

        Killer.KillNearestEnemy();
        Killer.KillNearestEnemy();
        Host.Step();
        // These kills end the round as won but are not credited to the player, so the progress
        // sent stays at the two kills above.
        EnemiesAlive.ForEach(KillUncredited);
        Host.Step();

        Assert.Equal(5, Store.GetInt(PrefsKeys.TotalPlayedGames));
        var finish = Assert.Single(EventsNamed("level_finish"));
        Assert.Equal(["level", "level_id", "result", "progress"], finish.Parameters.Select(p => p.Key));
        Assert.Equal([5, TestArena, "win", 2], finish.Parameters.Select(p => p.Value));
        Assert.Equal(5, Assert.Single(EventsNamed("fb_mobile_level_achieved")).Parameters["fb_level"]);

        TheRound.Restart();
        Host.Step(2);
        var next = EventsNamed("level_start").Last();
        Assert.Equal(6, next.Parameters["levels_amount"]);
        // A restart may load a different arena, so the id is compared with the scene actually
        // loaded.
        Assert.Equal(Scene.BuildIndex, next.Parameters["level_id"]);
    }

    [Fact]
    public void The_stored_balance_is_read_at_start_up_and_coin_picks_show_on_the_coin_label()
    {
        Store.SetInt(PrefsKeys.Coins, 40);
        var round = LoadArena();
        Assert.Equal(40, round.startCoinsCount);
        Assert.Equal("40", round.coinCountText!.Text);

        // Each pick adds 100 to both store and label, 40 + 2 * 100 = 240, while the start balance
        // keeps the value read at load.
        Player!.PickCoin();
        Player.PickCoin();

        Assert.Equal(240, Store.GetInt(PrefsKeys.Coins));
        Assert.Equal("240", round.coinCountText.Text);
        Assert.Equal(2, round.pickedCoins);
        Assert.Equal(2, Host.LogLines.Of(Engine.Diagnostics.LogLevel.Info).Count(l => l == "CoinPicked"));
    }
}
