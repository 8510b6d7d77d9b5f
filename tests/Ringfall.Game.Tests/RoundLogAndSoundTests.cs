/*
 * Checks what a round and a purchase leave in the info log and in the runtime's list of requested
 * sounds. Each test loads a test arena, drives it through the kill helper or a direct call, then
 * compares the exact log text or sound names. The sound list holds one frame's requests, so it has
 * to be read before the next step or gathered frame by frame.
 */
using Ringfall.Engine.Diagnostics;
using Ringfall.Game.Audio;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

public sealed class RoundLogAndSoundTests : GameTest
{
    private List<string> Info => Host.LogLines.Of(LogLevel.Info).ToList();

    [Fact]
    public void The_log_tells_the_scene_the_round_start_and_the_result_with_reward_and_balance()
    {
        Store.SetInt(PrefsKeys.Coins, 250);
        LoadArena(enemies: 2);
        Assert.Contains($"Scene {TestArena} 'Test Arena' loaded.", Info);
        Assert.Contains($"Round started in scene {TestArena} 'Test Arena': 2 enemies, balance 250.", Info);

        // The pick puts 100 in the store at once, giving 350. The end of the round then writes 250
        // + 500 for the kill + 100 for the coin = 850, with no win bonus after a loss.
        Player!.PickCoin();
        Killer.KillNearestEnemy();
        Host.Step();
        Killer.KillPlayer();
        Host.Step();

        var ended = Assert.Single(Info, l => l.StartsWith("Round ended", StringComparison.Ordinal));
        Assert.Equal($"Round ended in scene {TestArena}: lost, 1 enemies destroyed, 1 coins picked, reward 600, balance written 850.", ended);
        Assert.Equal(850, Store.GetInt(PrefsKeys.Coins));
    }

    [Fact]
    public void A_death_asks_for_its_sound_and_each_result_row_asks_for_one_as_it_appears()
    {
        var round = LoadArena(enemies: 3);
        Killer.KillNearestEnemy();
        Host.Step();
        Killer.KillPlayer();
        Assert.Equal(GameSounds.Death, Runtime.Sounds[0]);
        var heard = new List<string>();
        // Each frame's requests are gone when the next one starts, so collect them as the frames pass.
        for (var t = 0; t < 6 * 60; t++)
        {
            Host.Step();
            for (var i = 0; i < Runtime.Sounds.Count; i++)
            {
                heard.Add(Runtime.Sounds[i]);
            }
        }

        Assert.True(Shown(round.Layer6));
        Assert.Equal(6, heard.Count(s => s == GameSounds.ResultRow));
    }

    [Fact]
    public void A_purchase_is_heard_and_logged_with_the_balance_written()
    {
        LoadArena(enemies: 1);
        Store.SetInt(PrefsKeys.Coins, 1200);
        // The notice reports the balance it finds in the store and does not subtract the price:
        // 1200 stays 1200 with a price of 800.
        PurchaseNotice.Bought(Runtime, "weapon 3", 800);
        Assert.Equal(GameSounds.Purchase, Runtime.Sounds[0]);
        Assert.Contains("Bought weapon 3 for 800 coins; balance written 1200.", Info);
    }
}
