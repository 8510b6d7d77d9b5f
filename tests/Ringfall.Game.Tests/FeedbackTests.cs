/*
 * Checks what the player sees when a combatant is hurt, healed, upgraded or killed: the material
 * flash, the damage number, the particle effects and the delayed removal of objects. The tests
 * trigger an effect directly or through a kill, then advance the clock to just before and just
 * after the moment something should change. Those margins matter, because an effect that ends too
 * early fails as surely as one that lingers.
 */
using Ringfall.Engine.Rendering;
using Ringfall.Engine.UI;
using Ringfall.Game.Combatants;

namespace Ringfall.Game.Tests;

public sealed class FeedbackTests : GameTest
{
    [Fact]
    public void Overlapping_flashes_end_at_the_earliest_pending_reset_and_give_back_each_models_own_material()
    {
        LoadArena(1);
        var enemy = EnemiesAlive[0];
        var indicator = enemy.GetComponent<DamageIndicator>()!;
        var head = indicator.characterModels[0]!;
        var own = head.Material;
        var t0 = Runtime.Clock.Time;

        // A flash resets 0.14 s after its hit, and a later hit does not cancel the pending reset.
        // The hit at 0 therefore ends the flash at 0.14 s, although the one at 0.1 s has its own
        // reset at 0.24 s.
        indicator.DisplayHit();
        StepUntil(t0 + 0.1);
        indicator.DisplayHit();
        StepUntil(t0 + 0.12);
        Assert.Same(indicator.HitMaterial, head.Material);
        StepUntil(t0 + 0.16);
        Assert.Same(own, head.Material);

        StepUntil(t0 + 0.2);
        indicator.DisplayHit();
        StepUntil(t0 + 0.22);
        Assert.Same(indicator.HitMaterial, head.Material);
        // Cut short by the reset the hit at 0.1 s scheduled for 0.24 s.
        StepUntil(t0 + 0.26);
        Assert.Same(own, head.Material);
        Assert.Same(own, indicator.characterModels[0]!.Material);
        // The first two models must own different materials, or giving one model's material to all
        // would go unnoticed.
        Assert.NotSame(indicator.characterModels[0]!.Material, indicator.characterModels[1]!.Material);
    }

    [Fact]
    public void A_hit_shows_a_tilted_number_for_two_seconds_the_damage_effect_and_the_new_heal_points()
    {
        LoadArena(1);
        var enemy = EnemiesAlive[0];
        // Lowered by hand: the hit shown next has to pick up the new total for the text.
        enemy.HealPoints -= 30;

        enemy.DisplayHit(30);
        Host.Step();

        var number = Assert.Single(enemy.damagesUI!.GameObject.GetComponentsInChildren<DamageCountUI>());
        Assert.Equal("30", number.text!.Text);
        var tilt = number.damageCountRect!.Transform.LocalEulerAngles.Z;
        // Angles read back from 0 to 360, so a tilt of -15 arrives as 345 and is turned back here.
        var signed = tilt > 180 ? tilt - 360 : tilt;
        Assert.InRange(signed, -20.001f, 20.001f);
        Assert.Equal($"{enemy.maxHp - 30}/{enemy.maxHp}", enemy.healpointsText!.Text);
        Assert.True(enemy.particlesManager!.damageParticles!.IsPlaying);

        Host.Run(1.9f);
        Assert.True(Shown(number.GameObject));
        Host.Run(0.2f);
        Assert.False(Shown(number.GameObject));
    }

    [Fact]
    public void A_damage_number_keeps_its_colour_then_fades_out_over_its_last_moments()
    {
        LoadArena(1);
        var enemy = EnemiesAlive[0];
        enemy.DisplayHit(12);
        Host.Step();
        var number = Assert.Single(enemy.damagesUI!.GameObject.GetComponentsInChildren<DamageCountUI>());
        var full = number.text!.Color;
        var rim = number.text.Outline;
        Assert.True(full.A > 0 && rim.A > 0, "a damage number is drawn opaque, with its rim");

        // Stops 0.1 s before the fade begins; the next run makes up that 0.1 s and half the fade,
        // so alpha should be near one half.
        Host.Run(DamageCountUI.Lifetime - DamageCountUI.FadeSeconds - 0.1f);
        Assert.Equal(full, number.text.Color);

        Host.Run(DamageCountUI.FadeSeconds / 2 + 0.1f);
        Assert.InRange(number.text.Color.A, full.A * 0.3f, full.A * 0.7f);
        // Alpha is set to 0 on both sides so that the comparison covers just the red, green and
        // blue.
        Assert.Equal(full with { A = 0 }, number.text.Color with { A = 0 });
        Assert.True(number.text.Outline.A < rim.A);

        // Ends 0.05 s before the lifetime is over, when the number is nearly transparent.
        Host.Run(DamageCountUI.FadeSeconds / 2 - 0.05f);
        Assert.True(number.IsAlive);
        Assert.True(number.text.Color.A < full.A * 0.15f, $"alpha {number.text.Color.A} just before it goes");
    }

    [Fact]
    public void The_newest_effect_wins_and_a_death_burst_outlives_its_combatant()
    {
        LoadArena(1);
        var particles = EnemiesAlive[0].particlesManager!;
        // The order of the three calls matters: each one must stop the effect started before it.
        particles.RunGetDamage();
        particles.RunHealing();
        Assert.False(particles.damageParticles!.IsPlaying);
        Assert.True(particles.healParticles!.IsPlaying);
        particles.RunUpgrade();
        Assert.False(particles.healParticles.IsPlaying);
        Assert.True(particles.upgradeParticles!.IsPlaying);

        var at = particles.Transform.Position;
        Killer.KillNearestEnemy();
        Host.Step();
        var burst = Scene.FindObject("Death Burst")!;
        // Without a parent the burst is not destroyed along with the dead enemy.
        Assert.Null(burst.Transform.Parent);
        Assert.Equal(at, burst.Transform.Position);
        Assert.True(burst.GetComponent<ParticleSystem>()!.AliveCount > 0);
        Host.Run(1.6f);
        Assert.False(burst.IsAlive);
    }

    [Fact]
    public void An_object_with_a_destroy_delay_of_3_disappears_3_s_after_its_first_frame()
    {
        LoadArena(1);
        var go = Scene.CreateObject("Debris");
        // Set before the first frame runs, since the countdown starts there.
        go.AddComponent<DestoyDelay>().delay = 3f;
        Host.Run(2.9f);
        Assert.True(go.IsAlive);
        Host.Run(0.2f);
        Assert.False(go.IsAlive);
    }
}
