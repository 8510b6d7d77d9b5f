/*
 * Covers how a round ends and what follows: reward, stored balance, result screen, alive count,
 * restart, menu and the class-wide operations on the round. Most tests set the store first,
 * because the round reads its start balance while the arena loads, and then end the round by
 * killing the player or emptying the enemy registry. Credited kills add to the reward, uncredited
 * ones only remove enemies. Once a result exists it must stay fixed, whatever kills or removals
 * come later.
 */
using Ringfall.Engine.Scenes;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

public sealed class RoundResultTests : GameTest
{
    /// <summary>
    /// A kill is worth 500, a coin 100 and a win 1500; a loss shows a dash in place of the bonus.
    /// The first row gives 3 * 500 + 4 * 100 + 1500 = 3400.
    /// </summary>
    [Theory]
    // kills, coins, player survives -> kill coins, kill count, coin coins, coin count, bonus text, total
    [InlineData(3, 4, true, "1500", "3", "400", "4", "1500", "3400")]
    [InlineData(2, 0, false, "1000", "2", "0", "0", "\u2014", "1000")]
    [InlineData(0, 0, true, "0", "0", "0", "0", "1500", "1500")]
    [InlineData(4, 1, false, "2000", "4", "100", "1", "\u2014", "2100")]
    public void Result_screen_shows_the_reward_and_the_store_gets_start_balance_plus_reward(
        int kills, int coins, bool survives, string killCoins, string killCount, string coinCoins, string coinCount,
        string bonus, string total)
    {
        Store.SetInt(PrefsKeys.Coins, 250);
        var round = LoadArena();
        for (var i = 0; i < coins; i++)
        {
            Player!.PickCoin();
        }
        // While the round runs, each pick goes straight to the store: four coins make 650 out of
        // 250.
        Assert.Equal(250 + 100 * coins, Store.GetInt(PrefsKeys.Coins));
        for (var i = 0; i < kills; i++)
        {
            Killer.KillNearestEnemy();
            Host.Step();
        }
        if (survives)
        {
            // Emptying the arena without credit wins the round but leaves the kill count alone,
            // which is how the third row gets a win with zero kills.
            EnemiesAlive.ForEach(KillUncredited);
        }
        else
        {
            Killer.KillPlayer();
        }
        Host.Step();

        Assert.True(Shown(round.gameOverPanel));
        Assert.False(Shown(round.gamePanel));
        Assert.Equal(survives, Shown(round.wonPanel));
        Assert.Equal(!survives, Shown(round.loosePanel));
        Assert.Equal(killCoins, round.destroyedEnemiesText!.Text);
        Assert.Equal(killCount, round.destroyedEnemiesCountText!.Text);
        Assert.Equal(coinCoins, round.pickedCoinsText!.Text);
        Assert.Equal(coinCount, round.pickedCoinsCountText!.Text);
        Assert.Equal(bonus, round.winText!.Text);
        Assert.Equal(total, round.totalCoinsText!.Text);
        // The picked coins' running +100s are replaced, so each coin counts once.
        Assert.Equal(250 + int.Parse(total, System.Globalization.CultureInfo.InvariantCulture), Store.GetInt(PrefsKeys.Coins));
        Assert.Equal(1, Store.GetInt(PrefsKeys.TotalPlayedGames));
    }

    /// <summary>
    /// The ways in which a second cause for ending reaches a round that already has its result.
    /// </summary>
    public enum LateEnd
    {
        PlayerDiesAfterWinning,
        RegistryEmptiedAfterPlayerDied,
        RemovalFromEmptyRegistry,
    }

    [Theory]
    [InlineData(LateEnd.PlayerDiesAfterWinning, true)]
    [InlineData(LateEnd.RegistryEmptiedAfterPlayerDied, false)]
    [InlineData(LateEnd.RemovalFromEmptyRegistry, true)]
    public void A_round_has_one_result_one_count_and_one_balance_write(LateEnd late, bool won)
    {
        // One credited kill and one coin earn 600, plus 1500 for a win. The balance therefore ends
        // at 3100 or 1600, and the count goes from 7 to 8, in each case once.
        Store.SetInt(PrefsKeys.Coins, 1000);
        Store.SetInt(PrefsKeys.TotalPlayedGames, 7);
        var round = LoadArena();
        Killer.KillNearestEnemy();
        Host.Step();
        Player!.PickCoin();
        if (won)
        {
            EnemiesAlive.ForEach(KillUncredited);
        }
        else
        {
            Killer.KillPlayer();
        }
        Host.Step();
        // Total and balance are kept from before the late event, so that a second reward or a
        // second write would show as a difference.
        var firstTotal = round.totalCoinsText!.Text;
        var balance = Store.GetInt(PrefsKeys.Coins);

        // A coin picked after the end still raises the store at once; the round's write is not repeated over it.
        switch (late)
        {
            case LateEnd.PlayerDiesAfterWinning:
                Killer.KillPlayer();
                break;
            case LateEnd.RegistryEmptiedAfterPlayerDied:
                EnemiesAlive.ForEach(KillUncredited);
                break;
            case LateEnd.RemovalFromEmptyRegistry:
                // The registry is already empty here, so the null removal has nothing to take out;
                // calling the end directly then tries the same thing without any removal.
                Round.RemoveEnemyFromList(null);
                round.EndGame();
                break;
        }
        // Five seconds exceed the 4.2 that the result layers need, so a delayed second result
        // would have appeared by now.
        Host.Run(5f);

        Assert.Equal(won ? "1500" : "\u2014", round.winText!.Text);
        Assert.Equal(firstTotal, round.totalCoinsText.Text);
        Assert.Equal(won, Shown(round.wonPanel));
        Assert.Equal(!won, Shown(round.loosePanel));
        Assert.Equal(1000 + int.Parse(firstTotal, System.Globalization.CultureInfo.InvariantCulture), balance);
        Assert.Equal(balance, Store.GetInt(PrefsKeys.Coins));
        Assert.Equal(8, Store.GetInt(PrefsKeys.TotalPlayedGames));
        var finish = Assert.Single(EventsNamed("level_finish"));
        Assert.Equal(won ? "win" : "lose", finish.Parameters["result"]);
        Assert.Single(EventsNamed("fb_mobile_level_achieved"));
    }

    [Fact]
    public void Result_layers_appear_one_after_another_every_0_7_seconds_and_the_round_freezes()
    {
        var round = LoadArena();
        EnemiesAlive.ForEach(KillUncredited);
        // The time is taken before any further step, so the delays below count from the kill that
        // ended the round. The freeze is checked at this same point: it must not wait for a frame.
        var endedAt = Runtime.Clock.Time;
        var movement = round.playerMovement!;
        Assert.Equal(0f, round.zone!.step);
        Assert.False(movement.canMove);
        Assert.Equal(0f, movement.Speed);

        var layers = new[] { round.Layer1, round.Layer2, round.Layer3, round.Layer4, round.Layer5, round.Layer6 };
        Assert.All(layers, l => Assert.False(Shown(l)));
        // Null means not seen yet; only the first frame in which a layer shows is recorded.
        var firstSeen = new double?[6];
        while (Runtime.Clock.Time < endedAt + 5)
        {
            Host.Step();
            for (var k = 0; k < 6; k++)
            {
                if (firstSeen[k] is null && Shown(layers[k]))
                {
                    firstSeen[k] = Runtime.Clock.Time - endedAt;
                }
            }
        }
        for (var k = 0; k < 6; k++)
        {
            Assert.True(firstSeen[k] is not null, $"Layer{k + 1} never shown; seen: {string.Join(", ", firstSeen)}");
            // A layer can appear only on a frame, so it may be up to one sixtieth of a second
            // late; the 1e-6 absorbs rounding. Layer3, for example, must appear between 2.1 and
            // about 2.117 seconds.
            Assert.InRange(firstSeen[k]!.Value, 0.7 * (k + 1) - 1e-6, 0.7 * (k + 1) + 1 / 60.0 + 1e-6);
        }
        // Frozen for good: the stick no longer moves the player.
        var before = movement.Transform.Position;
        Runtime.Input.StickOverride = new System.Numerics.Vector2(1, 0);
        Host.Step(10);
        Assert.Equal(before, movement.Transform.Position);
    }

    /// <summary>
    /// The rows are a player without enemies, then one and two enemies without a player. All count
    /// as won with nothing killed or picked, so the total is just the 1500 bonus.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void An_arena_without_two_combatants_or_without_the_player_ends_during_start_up_as_won(int enemies, bool withPlayer)
    {
        var round = LoadArena(enemies, withPlayer);

        Assert.True(round.isGameEnded);
        Assert.True(Shown(round.wonPanel));
        Assert.Equal("1500", round.winText!.Text);
        Assert.Equal("1500", round.totalCoinsText!.Text);
        Assert.Equal(1500, Store.GetInt(PrefsKeys.Coins));
        Assert.Equal("win", Assert.Single(EventsNamed("level_finish")).Parameters["result"]);
        // Without a player there is no movement to look at.
        if (withPlayer)
        {
            Assert.False(round.playerMovement!.canMove);
        }
    }

    /// <summary>
    /// The label counts registered enemies plus one. The player's own death does not lower it, and
    /// enemy deaths after a loss still do, so both rows run from 6 down to 1 through the same
    /// values.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Alive_count_starts_at_enemies_plus_one_and_drops_by_one_per_enemy_death(bool playerDiesMidway)
    {
        var round = LoadArena(5);
        Assert.Equal("Alive: 6", round.alivePlayerText!.Text);
        var seen = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            if (playerDiesMidway && i == 2)
            {
                Killer.KillPlayer();
                Host.Step();
                // Two enemies have died by now, 6 - 2 = 4, and the player's death leaves that
                // number as it is.
                Assert.Equal("Alive: 4", round.alivePlayerText.Text);
            }
            // The list is read again on each pass, so its first entry is an enemy still alive.
            KillUncredited(EnemiesAlive[0]);
            Host.Step();
            seen.Add(round.alivePlayerText.Text);
        }

        Assert.Equal(["Alive: 5", "Alive: 4", "Alive: 3", "Alive: 2", "Alive: 1"], seen);
        Assert.Equal(!playerDiesMidway, Shown(round.wonPanel));
        Assert.Equal(playerDiesMidway, Shown(round.loosePanel));
    }

    /// <summary>
    /// Destroying an enemy object does not tell the round, so the label stays at 6 and the registry
    /// at 5. The next reported death drops both enemies together: three stay registered and the
    /// label goes from 6 to 4.
    /// </summary>
    [Fact]
    public void An_enemy_destroyed_without_a_report_leaves_the_count_at_the_next_reported_death()
    {
        var round = LoadArena(5);
        Scene.Destroy(EnemiesAlive[0].GameObject);
        Host.Step();
        Assert.Equal("Alive: 6", round.alivePlayerText!.Text);
        Assert.Equal(5, round.Enemies.Count);

        KillUncredited(EnemiesAlive[0]);
        Host.Step();

        Assert.Equal("Alive: 4", round.alivePlayerText.Text);
        Assert.Equal(3, round.Enemies.Count);
        Assert.False(round.isGameEnded);
    }

    [Fact]
    public void Restart_loads_only_arenas_one_to_five_and_menu_loads_scene_zero()
    {
        LoadArena();
        var loaded = new HashSet<int>();
        // Forty restarts give each arena many chances to come up. The set then proves two things:
        // nothing outside 1 to 5 is loaded, and none of the five is left out.
        for (var i = 0; i < 40; i++)
        {
            TheRound.Restart();
            Host.Step();
            loaded.Add(Scene.BuildIndex);
            Assert.InRange(Scene.BuildIndex, 1, 5);
        }
        Assert.Equal([1, 2, 3, 4, 5], loaded.Order());

        TheRound.Menu();
        Host.Step();
        Assert.Equal(0, Scene.BuildIndex);
        // The class-wide reference is tested with Alive rather than for null, because it can still
        // point at a round whose scene is gone.
        Assert.False(Round.round.Alive());
    }

    [Fact]
    public void The_result_buttons_appear_with_their_layers_and_leave_the_arena()
    {
        var round = LoadArena();
        Killer.KillPlayer();
        // The sixth layer appears 4.2 seconds after the end, so at 4.3 both buttons are active.
        Host.Run(4.3f);
        var restart = Scene.FindObject("Restart Button")!.GetComponent<Engine.UI.Button>()!;
        var menu = Scene.FindObject("Menu Button")!.GetComponent<Engine.UI.Button>()!;
        Assert.True(restart.IsActiveAndEnabled);
        Assert.True(menu.IsActiveAndEnabled);

        restart.Click();
        Host.Step();
        Assert.InRange(Scene.BuildIndex, 1, 5);
        // The restart builds a new round object; the one held from before belongs to the scene
        // that was left.
        Assert.NotSame(round, TheRound);

        Scene.FindFirst<Round>()!.Menu();
        Host.Step();
        Assert.Equal(0, Scene.BuildIndex);
    }

    [Fact]
    public void A_second_round_in_a_scene_logs_asks_for_a_debug_pause_and_does_not_replace_the_first()
    {
        // The error line is part of this test, so it is announced before the scene that causes it
        // loads.
        Host.ExpectErrors();
        Runtime.RegisterScene(9, "Two Rounds", scene =>
        {
            scene.CreateObject("First").AddComponent<Round>();
            scene.CreateObject("Second").AddComponent<Round>();
        });
        Host.Load(9);
        Host.Step();

        var rounds = Scene.FindAll<Round>();
        Assert.Contains("More then 1 Round scripts in Scene", Host.LogLines.Of(Engine.Diagnostics.LogLevel.Error));
        Assert.True(Runtime.DebugPauseRequested);
        // The two class-wide references part here: instance keeps the first round, while round
        // points to the second.
        Assert.Same(rounds[0], Round.instance);
        Assert.Same(rounds[1], Round.round);
    }

    [Fact]
    public void The_damage_event_reaches_every_subscriber_in_order_and_flashes_the_combatants()
    {
        LoadArena(2);
        var calls = new List<string>();
        TheRound.OnGetDamage += (a, v) => calls.Add($"first {a}>{v}");
        TheRound.OnGetDamage += (a, v) => calls.Add($"second {a}>{v}");

        // Subscribers run inside this call, in the order they were added, so the results are read
        // without a step.
        Round.GetDamage("ruvek", "victim");

        Assert.Equal(["first ruvek>victim", "second ruvek>victim"], calls);
        // The material of one indicator serves as the reference. Each model part of each indicator
        // in the scene must carry that same object, not only those of a single victim.
        var hit = Scene.FindFirst<Combatants.DamageIndicator>()!.HitMaterial;
        foreach (var indicator in Scene.FindAll<Combatants.DamageIndicator>())
        {
            Assert.All(indicator.characterModels, r => Assert.Same(hit, r!.Material));
        }
    }

    /// <summary>
    /// Leaving through the menu destroys the round without a result. The calls must then pass
    /// without throwing, and the count of 0 shows that neither the abandoned round nor a late call
    /// is booked as a played game.
    /// </summary>
    [Fact]
    public void Class_wide_operations_do_nothing_once_the_round_is_gone()
    {
        LoadArena();
        TheRound.Menu();
        Host.Step();

        Round.AddPickedCoin();
        Round.PlayerKilled();
        Round.RemoveEnemyFromList(null);
        Round.GetDamage("a", "b");

        Assert.Equal(0, Store.GetInt(PrefsKeys.TotalPlayedGames));
    }
}
