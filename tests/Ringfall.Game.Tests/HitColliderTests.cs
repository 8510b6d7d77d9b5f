/*
 * Checks what a blade or the zone does to a combatant: the grace after the start, damage, death,
 * credit, drops and camera shake. Blade tests mostly run the arena past the grace, bring a
 * LooseBlade to a body with Touch and read heal points, levels and round counters. Zone tests move
 * the body with Teleport, which returns the clock time that their waits are measured from.
 */
using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;
using Ringfall.Game.Pickups;

namespace Ringfall.Game.Tests;

public sealed class HitColliderTests : CombatTest
{
    /// <summary>
    /// The two cases bracket the grace: a touch 0.3 seconds after loading does nothing, one at 0.5
    /// costs the blade's 10.
    /// </summary>
    [Theory]
    [InlineData(0.3, false)]
    [InlineData(0.5, true)]
    public void Blades_hurt_a_body_only_once_its_grace_after_the_start_is_over(double after, bool hurts)
    {
        LoadArena(1);
        var started = Runtime.Clock.Time;
        var enemy = EnemiesAlive[0];
        var blade = LooseBlade("Somebody", 10, Player);

        StepUntil(started + after);
        Touch(BodyOf(enemy), blade);

        Assert.Equal(hurts ? enemy.maxHp - 10 : enemy.maxHp, enemy.HealPoints);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blade_carrying_the_bodys_own_name_does_no_harm(bool sameName)
    {
        LoadArena(2);
        // Half a second takes the body past its grace; without it the touch would do no harm under
        // either name.
        Host.Run(0.5f);
        var enemy = EnemiesAlive[0];
        // The blade belongs to the other enemy in both cases, so the name alone decides whether it
        // hurts.
        var blade = LooseBlade(sameName ? enemy.Name : enemy.Name + "2", 10, EnemiesAlive[1]);

        Touch(BodyOf(enemy), blade);

        Assert.Equal(sameName ? enemy.maxHp : enemy.maxHp - 10, enemy.HealPoints);
        Assert.Equal(sameName ? 0 : 1, enemy.damagesUI!.GameObject.GetComponentsInChildren<DamageCountUI>().Count);
    }

    /// <summary>
    /// The blade's damage is the enemy's heal points minus this number, so 1 just spares it, 0
    /// kills exactly and -5 overshoots.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_hit_that_leaves_heal_points_plays_the_damage_effect_and_one_that_leaves_none_kills_for_the_blades_owner(int left)
    {
        var round = LoadArena(2);
        Host.Run(0.5f);
        var enemy = EnemiesAlive[0];
        // Held where it stands, so the burst's spot can be known before the hit.
        enemy.GetComponent<Engine.Navigation.NavAgent>()!.Enabled = false;
        var burstAt = enemy.particlesManager!.Transform.Position;
        var blade = LooseBlade("Somebody", enemy.HealPoints - left, Player);

        Touch(BodyOf(enemy), blade);

        var killed = left <= 0;
        Assert.Equal(!killed, enemy.IsAlive);
        // The kill is credited to the blade's owner, here the player, who goes from level 1 to 2.
        Assert.Equal(killed ? 2 : 1, Player!.level);
        Assert.Equal(killed ? 1 : 0, round.destroyedEnemies);
        // The count includes the player: two enemies and the player make 3 before a kill.
        Assert.Equal(killed ? "Alive: 2" : "Alive: 3", round.alivePlayerText!.Text);
        Assert.Equal(killed ? 1 : 0, Count("Death Burst"));
        if (killed)
        {
            Assert.Equal(burstAt, Scene.FindObject("Death Burst")!.Transform.Position);
        }
        else
        {
            Assert.Equal(1, enemy.HealPoints);
            Assert.True(enemy.particlesManager.damageParticles!.IsPlaying);
            Assert.Equal($"1/{enemy.maxHp}", enemy.healpointsText!.Text);
        }
    }

    [Fact]
    public void Outside_the_zone_a_body_loses_25_a_second_and_dies_with_one_death_effect_and_no_credit()
    {
        var round = LoadArena(2);
        // The body needs some time inside the zone first, because one that has never been in is
        // not hurt for being out.
        Host.Run(0.1f);
        var enemy = EnemiesAlive[0];
        enemy.HealPoints = 30;

        var left = Teleport(enemy, OutsideZone);
        StepUntil(left + 0.95);
        // The first loss comes a full second after leaving, and then one each second: 30 becomes 5
        // at one second, and the loss at two seconds kills.
        Assert.Equal(30, enemy.HealPoints);
        StepUntil(left + 1);
        Assert.Equal(5, enemy.HealPoints);
        Assert.Equal("25", enemy.damagesUI!.GameObject.GetComponentInChildren<DamageCountUI>()!.text!.Text);
        StepUntil(left + 1.95);
        Assert.True(enemy.IsAlive);
        StepUntil(left + 2);

        Assert.False(enemy.IsAlive);
        Assert.Equal(1, Count("Death Burst"));
        // No combatant gains a level and the round counts no destroyed enemy, yet the alive count
        // still drops.
        Assert.All(Scene.FindAll<Stats>(), s => Assert.Equal(1, s.level));
        Assert.Equal(0, round.destroyedEnemies);
        Assert.Equal("Alive: 2", round.alivePlayerText!.Text);
    }

    [Fact]
    public void Coming_back_within_a_second_costs_nothing_and_leaving_again_restarts_the_wait()
    {
        LoadArena(1);
        Host.Run(0.1f);
        var enemy = EnemiesAlive[0];
        var home = enemy.Transform.Position;
        var hp = enemy.HealPoints;

        var first = Teleport(enemy, OutsideZone);
        StepUntil(first + 0.9);
        Teleport(enemy, home);
        var second = Teleport(enemy, OutsideZone);
        // The first wait would have run out at one second and the second cannot before about 1.9,
        // so full heal points at 1.5 show that coming back cancelled the first.
        StepUntil(first + 1.5);
        Assert.Equal(hp, enemy.HealPoints);

        StepUntil(second + 1);
        Assert.Equal(hp - 25, enemy.HealPoints);
    }

    [Fact]
    public void Every_time_a_body_leaves_the_zone_it_waits_a_second_then_loses_25_a_second()
    {
        LoadArena(1);
        Host.Run(0.1f);
        var enemy = EnemiesAlive[0];
        var home = enemy.Transform.Position;
        // Enough for three trips at 50 each, which end at 850, so the body does not die midway.
        enemy.HealPoints = 1000;
        var hp = enemy.HealPoints;
        for (var i = 0; i < 3; i++)
        {
            var left = Teleport(enemy, OutsideZone);
            StepUntil(left + 0.95);
            Assert.Equal(hp, enemy.HealPoints);
            StepUntil(left + 2);
            Assert.Equal(hp - 50, enemy.HealPoints);
            hp -= 50;
            var back = Teleport(enemy, home);
            // Longer than the second between losses, so a drain still running after the return
            // would show.
            StepUntil(back + 1.5);
            Assert.Equal(hp, enemy.HealPoints);
        }
    }

    [Fact]
    public void A_body_that_starts_outside_the_zone_is_not_hurt_until_it_has_been_in_and_left()
    {
        // The extra step runs while the scene is being built, before its first frame, so the body
        // never starts inside.
        LoadArena(1, extra: scene => scene.FindFirst<EnemyStats>(includeInactive: true)!.Transform.Position = OutsideZone);
        var enemy = EnemiesAlive[0];

        // Long enough for two losses, had starting outside counted as leaving.
        Host.Run(2.5f);

        Assert.Equal(enemy.maxHp, enemy.HealPoints);
    }

    [Fact]
    public void A_body_dies_once_however_many_lethal_contacts_arrive_before_it_is_gone()
    {
        var round = LoadArena(2);
        var enemy = EnemiesAlive[0];
        var drops = GiveDrops(enemy);
        Host.Run(0.5f);
        enemy.HealPoints = 5;
        var body = BodyOf(enemy);

        // Both blades are lethal on their own against 5 heal points and arrive in the same touch,
        // so a death handled twice would double the level, the count, the drops and the burst.
        Touch(body, LooseBlade("One", 10, Player), LooseBlade("Two", 10, Player));

        Assert.False(enemy.IsAlive);
        Assert.Equal(2, Player!.level);
        Assert.Equal(1, round.destroyedEnemies);
        Assert.Equal(4, Count(drops.Name));
        Assert.Equal(1, Count("Death Burst"));
        // Knocking out a body already dead returns false and gives no further level.
        Assert.False(body.Knockout(Player));
        Assert.Equal(2, Player.level);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_players_hits_shake_the_camera(bool playerHit)
    {
        LoadArena(1);
        Host.Run(0.5f);
        var camera = Scene.MainCamera!.Transform;
        // Where the camera stands unshaken: it follows the player, who is moved for the hit.
        var follow = Scene.FindFirst<Player.CameraFollow>()!;
        // Worked out afresh at each call, because the target may move between frames.
        Vector3 Rest() => follow.target!.Transform.Position + follow.offset;
        Stats victim = playerHit ? Player! : EnemiesAlive[0];
        var blade = LooseBlade("Somebody", 10, playerHit ? EnemiesAlive[0] : Player);

        victim.Transform.Position = Away - new Vector3(0, 1, 0);
        blade.Transform.Position = Away + new Vector3(0, 0.1f, 0);
        // Keeps the largest distance over six frames, as a single frame could catch a shaking
        // camera close to its rest.
        var moved = 0f;
        for (var i = 0; i < 6; i++)
        {
            Host.Step();
            moved = Math.Max(moved, Vector3.Distance(Rest(), camera.Position));
        }
        Host.Run(0.2f);

        // The hit must land in both cases, or a still camera would prove nothing about hits on
        // enemies.
        Assert.Equal(victim.maxHp - 10, victim.HealPoints);
        Assert.Equal(playerHit, moved > 0.1f);
        Assert.Equal(Rest(), camera.Position);
    }

    /// <summary>Gives a combatant the drops component with plain templates, so the drops can be counted.</summary>
    private static Template GiveDrops(Stats stats)
    {
        // One template fills every drop slot, so all drops carry the same name and a single Count
        // covers them.
        var drop = new Template("Test Drop", root => root.AddComponent<Rigidbody>());
        var drops = stats.GameObject.AddComponent<BonusesAfterDestroy>();
        drops.bonuses = [drop, drop];
        drops.coin = drop;
        drops.heal = drop;
        drops.spawner = stats.Scene.CreateObject("Spawner", stats.Transform);
        // The body looked for drops at its start, before these were given.
        BodyOf(stats).bonusesAfterDestroy = drops;
        return drop;
    }
}
