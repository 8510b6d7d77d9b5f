/*
 * Checks when a bonus can be picked, what it gives and to whom. Each test loads a quiet arena,
 * drops a bonus where it is needed, lets time pass and reads heal points, stored coins or the
 * sparkle count. The first test brackets the pick-up delay between 0.45 and 0.55 seconds; most
 * others run for 0.6 seconds to get past it.
 */
using System.Numerics;
using Ringfall.Game.Match;
using Ringfall.Game.Pickups;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

public sealed class BonusTests : PickupTest
{
    [Fact]
    public void A_combatant_standing_on_a_fresh_drop_picks_it_once_the_delay_is_over_without_stepping_off()
    {
        LoadQuietArena();
        var player = Player!;
        // Out of reach, so that only the player can take the heart.
        Enemy.Transform.Position += new Vector3(0, 0, 6);
        player.HealPoints = player.maxHp - 30;
        // Taken before the drop, so both time checks below count from the moment the heart
        // appears.
        var t0 = Runtime.Clock.Time;
        var heart = Drop(Kit.Heal, player.Transform.Position + new Vector3(0, 0.6f, 0));
        Host.Step();
        Assert.Equal(Bonus.FreshLayer, heart.GameObject.Layer);

        StepUntil(t0 + 0.45);
        Assert.True(heart.IsAlive);
        Assert.Equal(player.maxHp - 30, player.HealPoints);

        StepUntil(t0 + 0.55);
        Assert.False(heart.IsAlive);
        Assert.True(heart.isPicked);
        // 30 were missing and the heart gives 25, which leaves the player 5 short.
        Assert.Equal(player.maxHp - 5, player.HealPoints);
        Assert.Equal(1, Sparkles);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 10)]
    [InlineData(40, 25)]
    public void A_heart_heals_what_is_missing_up_to_25_and_is_used_up_even_at_full_heal_points(int missing, int healed)
    {
        LoadQuietArena();
        var player = Player!;
        player.HealPoints = player.maxHp - missing;
        var heart = Drop(Kit.Lying(Kit.File.Heal), player.Transform.Position);

        Host.Run(0.6f);

        Assert.False(heart.IsAlive);
        // With 40 missing the full 25 is added and 15 stay missing; with 10 missing only 10 is
        // added, so the maximum is not passed.
        Assert.Equal(player.maxHp - missing + healed, player.HealPoints);
        Assert.Equal($"{player.HealPoints}/{player.maxHp}", player.healpointsText!.Text);
        Assert.Equal(1, Sparkles);
    }

    [Theory]
    [InlineData(true, 100, 1)]
    [InlineData(false, 0, 0)]
    public void A_coin_is_worth_100_to_the_player_and_nothing_to_an_enemy(bool byPlayer, int added, int counted)
    {
        LoadQuietArena();
        Store.SetInt(PrefsKeys.Coins, 250);
        // The other combatant stands well away.
        var picker = byPlayer ? (Combatants.Stats)Player! : Enemy;
        var other = byPlayer ? (Combatants.Stats)Enemy : Player!;
        other.Transform.Position += new Vector3(0, 0, 6);
        var coin = Drop(Kit.Lying(Kit.File.Coin), picker.Transform.Position);

        Host.Run(0.6f);

        Assert.False(coin.IsAlive);
        // For the player 250 becomes 350; for an enemy the coin is used up and the balance stays
        // at 250.
        Assert.Equal(250 + added, Store.GetInt(PrefsKeys.Coins));
        Assert.Equal(counted, TheRound.pickedCoins);
    }

    [Fact]
    public void Two_combatants_in_one_bonus_in_the_same_step_one_of_them_gets_it()
    {
        LoadQuietArena();
        var player = Player!;
        var enemy = Enemy;
        player.HealPoints = player.maxHp - 40;
        enemy.HealPoints = enemy.maxHp - 40;
        // At the midpoint the heart reaches both bodies without either of them moving. Both lack
        // 40, so either could use the full 25.
        var between = (player.Transform.Position + enemy.Transform.Position) / 2;
        var heart = Drop(Kit.Lying(Kit.File.Heal), between);

        Host.Run(0.6f);

        Assert.False(heart.IsAlive);
        // Whoever got the heart is now 15 short (40 - 25). A count of 2 would mean that it was
        // applied twice.
        var healed = new[] { player, (Combatants.Stats)enemy }.Count(s => s.HealPoints == s.maxHp - 15);
        Assert.Equal(1, healed);
        Assert.Equal(1, Sparkles);
    }

    [Fact]
    public void Lying_bonuses_spin_their_model_and_stay_put()
    {
        LoadQuietArena();
        var bonus = Drop(Kit.Lying(Kit.File.Coin), new Vector3(-12, 0, 12));
        var before = bonus.mesh!.Transform.LocalRotation;

        Host.Run(0.25f);

        // The dot product of two unit quaternions is the cosine of half the angle between them,
        // and its sign carries no meaning. Below 0.999 means a turn of more than about 5 degrees.
        var turned = Quaternion.Dot(before, bonus.mesh.Transform.LocalRotation);
        Assert.True(MathF.Abs(turned) < 0.999f, "the model should turn");
        Assert.Equal(new Vector3(-12, 0, 12), bonus.Transform.Position);
    }
}
