/*
 * Drives the autopilot at two levels. The first tests load an arena, call Drive before the frame
 * steps or on its own, and judge it by its push, the joystick and how far the bodies moved. The
 * later ones run rounds through AutopilotRound with a settings store of their own, and compare the
 * outcome with the coins left in that store. A round can be played in one call with Play, or by
 * hand as Start, Step until it returns false, then Finish.
 */
using System.Numerics;
using Ringfall.Engine.Storage;
using Ringfall.Engine.UI;
using Ringfall.Game.Autoplay;
using Ringfall.Game.Combatants;
using Ringfall.Game.Pickups;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

public sealed class AutopilotTests : GameTest
{
    [Fact]
    public void It_plays_only_through_the_on_screen_stick_and_gets_the_player_to_an_enemy()
    {
        LoadArena(enemies: 1);
        ClearPickups();
        var pilot = new Autopilot(seed: 4);
        var stick = Scene.FindFirst<Joystick>()!;
        var enemy = EnemiesAlive.Single();
        var start = Distance(Player!, enemy);

        // Drive comes before Step, so the finger position it sets is already there when the frame
        // runs.
        for (var i = 0; i < 60; i++)
        {
            pilot.Drive(Runtime);
            Host.Step();
        }

        // A finger held on the stick: the pointer drags it; no key or gamepad push stands in for it.
        Assert.True(stick.IsDragging);
        Assert.True(Runtime.Input.PointerHeld);
        Assert.Null(Runtime.Input.StickOverride);
        Assert.Equal(1f, stick.Value.Length(), 2);
        Assert.True(Distance(Player!, enemy) < start - 2f, $"from {start} to {Distance(Player!, enemy)}");
    }

    [Fact]
    public void Near_the_zone_rim_it_heads_back_towards_the_middle()
    {
        LoadArena(enemies: 1);
        ClearPickups();
        var pilot = new Autopilot(seed: 1);
        // This first call fills Sight, from which the zone radius is read; only the second call
        // below is judged.
        pilot.Drive(Runtime);
        var zoneRadius = pilot.Sight.ZoneRadius;
        // Both stand on the X axis with the player one unit inside the rim at +X, so the middle
        // lies straight along -X.
        EnemiesAlive.Single().Transform.Position = new Vector3(-(zoneRadius - 4f), 0, 0);
        Player!.Transform.Position = new Vector3(zoneRadius - 1f, 0, 0);

        pilot.Drive(Runtime);

        Assert.True(pilot.LastPush.X < -0.99f, $"push {pilot.LastPush}");
    }

    [Theory]
    [InlineData(100, false)] // a stronger enemy: back away
    [InlineData(10, true)] // a weaker one: go and finish it
    public void With_its_bar_low_it_backs_away_from_stronger_enemies_only(int enemyHealth, bool goesForIt)
    {
        LoadArena(enemies: 1);
        ClearPickups();
        var pilot = new Autopilot(seed: 2);
        var player = Player!;
        var enemy = EnemiesAlive.Single();
        player.HealPoints = 20;
        // Heal points are written directly here, so the shown bar is brought into line by hand.
        player.DisplayHealPoints();
        enemy.HealPoints = enemyHealth;
        enemy.DisplayHealPoints();
        player.Transform.Position = new Vector3(0, 0, -2);
        enemy.Transform.Position = new Vector3(0, 0, 3);

        pilot.Drive(Runtime);

        // The enemy is five units away along +Z, which is Y in the push. For a full push, above
        // 0.9 means within about 26 degrees of the enemy, and below -0.5 within 60 degrees of
        // straight away from it.
        var towards = Vector2.Dot(pilot.LastPush, Vector2.UnitY);
        Assert.True(goesForIt ? towards > 0.9f : towards < -0.5f, $"push {pilot.LastPush}");
    }

    [Fact]
    public void A_seed_replays_a_round_exactly()
    {
        // Each call gets a fresh store, so coins or items from the first round cannot change the
        // second.
        RoundOutcome Play() => AutopilotRound.Play(new RoundSettings(Services, new MemorySettingsStore(), Runtime.Log, Arena: 2, MaxSeconds: 20), seed: 77);

        var first = Play();
        var second = Play();

        Assert.Equal(first, second);
        Assert.Equal(2, first.Arena);
    }

    [Fact]
    public void A_round_that_times_out_leaves_the_stored_balance_as_it_found_it()
    {
        var store = new MemorySettingsStore();
        // This must come before the balance is set: a first start puts the coins at 0 and would
        // wipe the 700.
        PlayerCustomizationMenu.ApplyFirstStart(store);
        store.SetInt(PrefsKeys.Coins, 700);
        var round = AutopilotRound.Start(new RoundSettings(Services, store, Runtime.Log, Arena: 1, MaxSeconds: 2), seed: 3);
        round.Step();
        // A coin picked up raises the running balance at once.
        round.Runtime.ActiveScene.FindFirst<PlayerStats>()!.PickCoin();
        Assert.Equal(800, store.GetInt(PrefsKeys.Coins));
        // Step does all the work and returns false once the round is over, here after two
        // simulated seconds.
        while (round.Step())
        {
        }

        var outcome = round.Finish();

        // The coin still counts as picked, but its 100 is gone from the balance: 700 rose to 800
        // and is 700 again, with no reward and no game counted.
        Assert.Equal((true, 1, 0, 700, 700, 0), (outcome.TimedOut, outcome.Coins, outcome.Reward, outcome.BalanceBefore, outcome.BalanceAfter, outcome.PlayedGames));
        Assert.Equal(700, store.GetInt(PrefsKeys.Coins));
        Assert.False(store.HasKey(PrefsKeys.TotalPlayedGames));
        Assert.Equal(2.0, outcome.SimSeconds);
    }

    [Fact]
    public void A_store_without_first_start_values_reports_the_balance_the_reward_is_added_to()
    {
        // A hand-made store with a balance but no item in use: the first start sets the balance to 0.
        var store = new MemorySettingsStore();
        store.SetInt(PrefsKeys.Coins, 1234);

        // The long limit leaves the round time to end by itself, since a timed-out round would not
        // show a reward being added.
        var outcome = AutopilotRound.Play(new RoundSettings(Services, store, Runtime.Log, Arena: 1, MaxSeconds: 600), seed: 5);

        Assert.False(outcome.TimedOut);
        Assert.Equal(0, outcome.BalanceBefore);
        Assert.Equal(outcome.BalanceBefore + outcome.Reward, outcome.BalanceAfter);
        Assert.Equal(outcome.BalanceAfter, store.GetInt(PrefsKeys.Coins));
    }

    /// <summary>
    /// Leaves the enemy and the zone as the things to steer by. Boxes go as well because a broken
    /// one drops a bonus, and the closing step lets the removals take effect before the test goes
    /// on.
    /// </summary>
    private void ClearPickups()
    {
        foreach (var bonus in Scene.FindAll<Bonus>())
        {
            Scene.Destroy(bonus.GameObject);
        }
        foreach (var box in Scene.FindAll<Box>())
        {
            Scene.Destroy(box.GameObject);
        }
        Host.Step();
    }

    private static float Distance(Stats a, Stats b) => Vector3.Distance(a.Transform.Position, b.Transform.Position);
}
