using Ringfall.Engine;
using Ringfall.Game.Combatants;

namespace Ringfall.Game.Tests;

/// <summary>Damage numbers whose time is up are hidden and shown again for later hits, looking like new ones.</summary>
public sealed class DamageNumberReuseTests : GameTest
{
    private static List<DamageCountUI> AllNumbers(Stats s) =>
        s.damagesUI!.GameObject.GetComponentsInChildren<DamageCountUI>(includeInactive: true);

    private static List<DamageCountUI> ShownNumbers(Stats s) => s.damagesUI!.GameObject.GetComponentsInChildren<DamageCountUI>();

    private bool Drawn(DamageCountUI number) => Runtime.UI.DrawList.Any(e => e.Rect == number.damageCountRect);

    private static float SignedTilt(DamageCountUI number)
    {
        var z = number.damageCountRect!.Transform.LocalEulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }

    [Fact]
    public void A_number_whose_time_is_up_is_hidden_and_the_next_hit_shows_it_again_with_the_new_value_and_a_fresh_fade()
    {
        LoadArena(1);
        var enemy = EnemiesAlive[0];
        enemy.DisplayHit(30);
        Host.Step();
        var number = Assert.Single(AllNumbers(enemy));
        var full = number.text!.Color;
        var rim = number.text.Outline;
        var origin = number.damageCountRect!.AnchoredPosition;
        Assert.True(Drawn(number));

        Host.Run(DamageCountUI.Lifetime + 0.1f);
        Assert.False(Shown(number.GameObject));
        Assert.False(Drawn(number));
        Assert.True(number.text.Color.A < full.A * 0.15f, "it went faded");

        enemy.DisplayHit(12);
        Host.Step();
        var again = Assert.Single(ShownNumbers(enemy));
        Assert.Same(number, again);
        Assert.Single(AllNumbers(enemy));
        Assert.True(Drawn(again));
        Assert.Equal("12", again.text!.Text);
        Assert.Equal(full, again.text.Color);
        Assert.Equal(rim, again.text.Outline);
        // Back at the start point, risen by one frame at most.
        Assert.InRange(origin.Y - again.damageCountRect!.AnchoredPosition.Y, 0f, DamageCountUI.RisePerSecond * 0.05f);
        Assert.Equal(origin.X, again.damageCountRect.AnchoredPosition.X);

        // Its fade and its end count from the new hit, not from the first one.
        Host.Run(DamageCountUI.Lifetime - DamageCountUI.FadeSeconds - 0.1f);
        Assert.Equal(full, again.text.Color);
        Assert.True(Shown(again.GameObject));
        Host.Run(DamageCountUI.FadeSeconds / 2 + 0.1f);
        Assert.InRange(again.text.Color.A, full.A * 0.3f, full.A * 0.7f);
        Host.Run(DamageCountUI.FadeSeconds / 2 + 0.1f);
        Assert.False(Shown(again.GameObject));
        Assert.False(Drawn(again));
    }

    [Fact]
    public void A_burst_leaves_nothing_shown_once_over_and_the_next_burst_reuses_its_numbers_newest_in_front()
    {
        LoadArena(1);
        var enemy = EnemiesAlive[0];
        for (var i = 1; i <= 3; i++)
        {
            enemy.DisplayHit(i);
            Host.Step();
        }
        Assert.Equal(3, ShownNumbers(enemy).Count);
        Host.Run(DamageCountUI.Lifetime + 0.1f);
        Assert.Empty(ShownNumbers(enemy));
        Assert.DoesNotContain(AllNumbers(enemy), Drawn);

        var spares = AllNumbers(enemy);
        for (var i = 4; i <= 7; i++)
        {
            enemy.DisplayHit(i);
        }
        Host.Step();
        var shown = ShownNumbers(enemy);
        Assert.Equal(["4", "5", "6", "7"], shown.Select(n => n.text!.Text));
        Assert.All(spares, s => Assert.Contains(s, shown));
        Assert.Equal(4, AllNumbers(enemy).Count);
        Assert.All(shown, n => Assert.True(Drawn(n)));
        // Drawn in the order of the hits, the newest last (on top), as freshly made numbers are.
        var drawn = Runtime.UI.DrawList.Select(e => e.Rect.GetComponent<DamageCountUI>()).OfType<DamageCountUI>()
            .Where(n => n.GetComponentInParent<EnemyStats>() == enemy).Select(n => n.text!.Text);
        Assert.Equal(["4", "5", "6", "7"], drawn);
    }

    // The tilt of a number is the first draw of the seeded random at the next start point, whether the number is
    // new or shown again; two numbers of one frame draw in the order of their hits, so round lines stay the same.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_number_draws_its_tilt_at_the_next_start_point_in_the_order_of_the_hits(bool reused)
    {
        LoadArena(2);
        var first = EnemiesAlive[0];
        var second = EnemiesAlive[1];
        DamageCountUI? firstSpare = null, secondSpare = null;
        if (reused)
        {
            // The first enemy's spare is the older one: reuse must not put it ahead.
            first.DisplayHit(1);
            Host.Step();
            second.DisplayHit(1);
            Host.Step();
            Host.Run(DamageCountUI.Lifetime + 0.1f);
            Assert.Empty(ShownNumbers(first));
            Assert.Empty(ShownNumbers(second));
            firstSpare = Assert.Single(AllNumbers(first));
            secondSpare = Assert.Single(AllNumbers(second));
        }

        second.DisplayHit(5);
        first.DisplayHit(6);
        Runtime.Random.Reseed(99);
        Host.Step();

        var expected = new GameRandom(99);
        var secondTilt = expected.Range(-20f, 20f);
        var firstTilt = expected.Range(-20f, 20f);
        var secondNumber = Assert.Single(ShownNumbers(second));
        var firstNumber = Assert.Single(ShownNumbers(first));
        if (reused)
        {
            Assert.Same(firstSpare, firstNumber);
            Assert.Same(secondSpare, secondNumber);
        }
        Assert.Equal(secondTilt, SignedTilt(secondNumber), 0.01f);
        Assert.Equal(firstTilt, SignedTilt(firstNumber), 0.01f);
    }

    // Put away by its stats rather than by a delayed call of its own, a number must still go on the very frame such a
    // call would have run: the first whose clock reaches its start time plus its lifetime.
    [Theory]
    [InlineData(false, 1f / 60)]
    [InlineData(true, 1f / 60)]
    [InlineData(false, 0.0123f)]
    [InlineData(true, 0.0123f)]
    public void A_number_is_hidden_on_the_first_frame_its_lifetime_has_passed_new_or_reused(bool reused, float frameSeconds)
    {
        LoadArena(1);
        var enemy = EnemiesAlive[0];
        if (reused)
        {
            enemy.DisplayHit(1);
            Host.Step();
            Host.Run(DamageCountUI.Lifetime + 0.1f);
        }
        enemy.DisplayHit(2);
        Host.Step(1, frameSeconds);
        var number = Assert.Single(ShownNumbers(enemy));
        var due = Runtime.Clock.Time + DamageCountUI.Lifetime;

        while (Runtime.Clock.Time + 5e-7 < due)
        {
            Assert.True(Shown(number.GameObject), $"gone early at {Runtime.Clock.Time}, due {due}");
            Host.Step(1, frameSeconds);
        }
        Assert.False(Shown(number.GameObject), $"still shown at {Runtime.Clock.Time}, due {due}");
        Assert.False(Drawn(number));
    }

    [Fact]
    public void A_spare_that_was_destroyed_is_not_shown_again_and_a_new_number_takes_its_place()
    {
        LoadArena(1);
        var enemy = EnemiesAlive[0];
        enemy.DisplayHit(9);
        Host.Step();
        var number = Assert.Single(AllNumbers(enemy));
        Host.Run(DamageCountUI.Lifetime + 0.1f);
        Scene.Destroy(number.GameObject);

        enemy.DisplayHit(10);
        Host.Step();

        var shown = Assert.Single(ShownNumbers(enemy));
        Assert.NotSame(number, shown);
        Assert.False(number.IsAlive);
        Assert.Equal("10", shown.text!.Text);
        Assert.True(Drawn(shown));
    }

    [Fact]
    public void Numbers_go_with_their_scene_and_the_next_scene_shows_and_reuses_its_own()
    {
        LoadArena(1);
        var old = EnemiesAlive[0];
        old.DisplayHit(3);
        Host.Step();
        Host.Run(DamageCountUI.Lifetime + 0.1f);
        old.DisplayHit(4);
        Host.Step();
        var oldNumber = Assert.Single(AllNumbers(old));

        LoadArena(1);
        Assert.False(oldNumber.IsAlive);
        var enemy = EnemiesAlive[0];
        Assert.NotSame(old, enemy);
        Assert.Empty(AllNumbers(enemy));

        enemy.DisplayHit(8);
        Host.Step();
        var number = Assert.Single(ShownNumbers(enemy));
        Assert.Equal("8", number.text!.Text);
        Assert.True(Drawn(number));
        Host.Run(DamageCountUI.Lifetime + 0.1f);
        Assert.False(Drawn(number));

        enemy.DisplayHit(11);
        Host.Step();
        Assert.Same(number, Assert.Single(ShownNumbers(enemy)));
        Assert.Equal("11", number.text.Text);
        Assert.True(Drawn(number));
    }
}
