/*
 * Covers the ring of blades round each combatant: how it is built from the stored weapon, how it
 * spins and follows, what the bonuses change and how it goes when its owner dies. The tests load
 * an arena and reach the ring through its owner's Weapons component, for the player and for
 * enemies, whose rules differ in places. Weapon and coin values are stored before LoadArena,
 * because the rings are built from the store as the arena starts.
 */
using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;
using Ringfall.Game.Progress;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Tests;

public sealed class RingTests : CombatTest
{
    private static Weapons.Weapons Ring(Stats stats) => stats.GetComponent<Weapons.Weapons>()!;

    /// <summary>A holder's turn within its ring, in whole degrees from 0 to 359.</summary>
    private static float Yaw(GameObject holder) => MathF.Round(holder.Transform.LocalEulerAngles.Y) % 360f;

    [Fact]
    public void The_players_ring_holds_four_blades_of_the_stored_weapon_one_shown_and_named_for_the_player()
    {
        Store.SetInt(PrefsKeys.CurrentWeaponID, 6);
        LoadArena(1);
        var ring = Ring(Player!);
        var group = ring.weponsGroup!;

        Assert.Null(group.Transform.Parent);
        Assert.Equal(4, group.Transform.ChildCount);
        // All four holders exist from the start and only the first is active. This order puts the
        // second blade opposite the first.
        Assert.Equal([0f, 180f, 90f, 270f], ring.SwordsGameobjects.Select(Yaw));
        Assert.Equal([true, false, false, false], ring.SwordsGameobjects.Select(h => h.ActiveSelf));
        Assert.All(ring.Swords, s => Assert.Equal((Content.WeaponRows[6].Id, "ruvek", true), (s.id, s.Name, s.isPlayer)));
        Assert.Equal(Content.WeaponRows[6].RotationSpeed, ring.RotationSpeed);
        Assert.Equal(-Content.WeaponRows[6].Offset, ring.Swords[0].Transform.LocalPosition.X);
        Assert.Same(Player!.GameObject, group.GetComponent<WeaponsFollow>()!.target);

        var enemy = EnemiesAlive[0];
        var enemyRing = Ring(enemy);
        Assert.All(enemyRing.Swords, s => Assert.Equal((enemy.Name, enemy.Owner_ID, false), (s.Name, s.owner_id, s.isPlayer)));
        Assert.Same(enemy, enemyRing.weponsGroup!.GetComponent<WeaponsFollow>()!.enemyStats);
    }

    [Fact]
    public void A_ring_spins_at_its_rate_every_physics_step_and_sits_one_above_its_owner_after_each_frame()
    {
        LoadArena(1);
        var ring = Ring(Player!);
        var group = ring.weponsGroup!.Transform;
        var before = group.Rotation;
        var steps = Runtime.Clock.FixedStepCount;

        Host.Run(0.5f);

        // Counted in physics steps and not from the 0.5 s asked for, because the ring turns only
        // on those steps.
        var turned = (Runtime.Clock.FixedStepCount - steps) * Runtime.Clock.FixedDeltaTime * ring.RotationSpeed;
        // The angle between two rotations is twice the arccosine of their dot product. The
        // absolute value is taken because a quaternion and its negative are the same rotation, and
        // the cap at 1 keeps rounding from making Acos return NaN.
        var angle = 2 * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(before, group.Rotation)))) * 180f / MathF.PI;
        // The measured angle lies between 0 and 180, so this holds only while the expected turn,
        // modulo 360, is not above 180. A new rate or run time has to respect that.
        Assert.Equal(turned % 360f, angle, 1);
        // The group has no parent, so moving the player does not carry it along; it has to catch
        // up within the next frame.
        Player!.Transform.Position += new Vector3(2, 0, 1);
        Host.Step();
        Assert.Equal(Player.Transform.Position + new Vector3(0, 1, 0), group.Position);
    }

    [Theory]
    [InlineData(1, new[] { 0f }, new[] { 0f, 180f, 90f, 270f })]
    [InlineData(2, new[] { 0f, 180f }, new[] { 0f, 180f, 90f, 270f })]
    [InlineData(3, new[] { 330f, 210f, 90f }, new[] { 330f, 210f, 90f, 270f })]
    [InlineData(4, new[] { 0f, 180f, 90f, 270f }, new[] { 0f, 180f, 90f, 270f })]
    public void Blades_taken_one_by_one_spread_evenly_round_the_ring(int blades, float[] shownTurns, float[] allTurns)
    {
        LoadArena(1);
        var ring = Ring(Player!);

        // The ring starts with one blade, so reaching the wanted number takes one call fewer.
        for (var i = 1; i < blades; i++)
        {
            ring.AddAdditionalWeapon();
        }

        Assert.Equal(blades, ring.collectedWeapons);
        Assert.Equal(shownTurns, ring.SwordsGameobjects.Where(h => h.ActiveSelf).Select(Yaw));
        // Hidden holders are checked as well. With three blades the shown ones stand 120 degrees
        // apart at 330, 210 and 90 while the fourth waits at 270, and the fourth blade brings the
        // first three back to quarter turns.
        Assert.Equal(allTurns, ring.SwordsGameobjects.Select(Yaw));
    }

    [Fact]
    public void A_fifth_blade_is_a_coin_for_the_player_that_the_rounds_end_keeps_and_nothing_for_an_enemy()
    {
        Store.SetInt(PrefsKeys.Coins, 250);
        var round = LoadArena(1);
        var player = Ring(Player!);
        var enemy = Ring(EnemiesAlive[0]);
        // Three more blades fill both rings to four, so the next one has no holder left to show.
        for (var i = 0; i < 3; i++)
        {
            player.AddAdditionalWeapon();
            enemy.AddAdditionalWeapon();
        }
        // Kept to show that a blade too many does not spread the ring again.
        var turns = player.SwordsGameobjects.Select(h => h.Transform.LocalRotation).ToList();

        enemy.AddAdditionalWeapon();
        Assert.Equal(250, Store.GetInt(PrefsKeys.Coins));
        player.AddAdditionalWeapon();
        Assert.Equal(350, Store.GetInt(PrefsKeys.Coins));
        Assert.Equal("350", round.coinCountText!.Text);
        Assert.Equal(turns, player.SwordsGameobjects.Select(h => h.Transform.LocalRotation));
        Assert.Equal(4, player.collectedWeapons);

        Killer.KillNearestEnemy();
        Host.Step();
        Assert.Equal("100", round.pickedCoinsText!.Text);
        // The sum is 2350. A total of 2250 would mean that the round's end had written over the
        // 100 from the fifth blade.
        Assert.Equal(250 + 500 + 100 + 1500, Store.GetInt(PrefsKeys.Coins));
    }

    [Theory]
    [InlineData(true, 0.2f)]
    [InlineData(false, 0.14f)]
    public void A_length_bonus_pushes_the_blades_out_and_only_the_players_spacers_follow(bool player, float moved)
    {
        LoadArena(1);
        var ring = Ring(player ? Player! : EnemiesAlive[0]);
        var before = ring.Swords.Select(s => s.Transform.LocalPosition.X).ToList();
        var started = Runtime.Clock.Time;

        ring.AddLenght(0.2f);

        Assert.Equal(1, ring.pickedWeaponSizeBonuses);
        for (var i = 0; i < 4; i++)
        {
            // Blades hang on the negative X side, so moving out lowers X. An enemy gets 0.7 of the
            // bonus: 0.2 × 0.7 = 0.14.
            Assert.Equal(before[i] - moved, ring.Swords[i].Transform.LocalPosition.X, 5);
        }
        // The two checks, at 0.28 s and 0.32 s, enclose the moment at which the player's spacers
        // appear; an enemy's stay at zero scale through both.
        StepUntil(started + 0.28);
        Assert.All(ring.Swords, s => Assert.Equal(Vector3.Zero, s.spacer!.Transform.LocalScale));
        StepUntil(started + 0.32);
        Assert.All(ring.Swords, s => Assert.Equal(
            player ? new Vector3(0.2f, 0.1f * s.SwaperSizeMultipler, 0.2f) : Vector3.Zero,
            s.spacer!.Transform.LocalScale));
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 5f)]
    public void A_speed_bonus_of_10_speeds_the_players_ring_by_10_and_an_enemys_by_5(bool player, float gained)
    {
        LoadArena(1);
        var ring = Ring(player ? Player! : EnemiesAlive[0]);
        var before = ring.RotationSpeed;

        ring.UpgradeRotationSpeed(10);

        Assert.Equal(before + gained, ring.RotationSpeed, 4);
    }

    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(7, 0, 9)]
    [InlineData(15, 5, 15)]
    public void Enemies_arm_themselves_from_ten_below_to_two_above_the_players_weapon_at_random_angles(int weapon, int low, int high)
    {
        Store.SetInt(PrefsKeys.CurrentWeaponID, weapon);
        var templates = new List<int>();
        var mirrored = new List<bool>();
        var angles = new List<float>();
        for (ulong seed = 1; seed <= 12; seed++)
        {
            // Seeded before the load, because the enemies draw their weapons and angles as the
            // arena starts. Fixed seeds make the same draws in each run.
            Runtime.Random.Reseed(seed);
            LoadArena();
            foreach (var enemy in EnemiesAlive)
            {
                var ring = (EnemyWeapon)Ring(enemy);
                templates.Add(ring.TemplateIndex);
                mirrored.Add(ring.Mirrored);
                angles.Add(ring.weponsGroup!.Transform.EulerAngles.Y);
                Assert.All(ring.Swords, s => Assert.Equal(Content.WeaponRows[ring.TemplateIndex].Id, s.id));
                Assert.Equal(ring.Mirrored ? -1f : 1f, ring.weponsGroup.Transform.LocalScale.X);
            }
        }
        // The range is cut at both ends: weapon 7 would start at −3 but starts at 0, and weapon 15
        // would reach 17 but stops at 15.
        Assert.All(templates, t => Assert.InRange(t, low, high));
        // Every weapon in the range has to turn up at least once, so the ends are proven
        // reachable. This rests on the twelve seeds, so a change in the order of random draws can
        // break it with the range unchanged.
        Assert.Equal(high - low + 1, templates.Distinct().Count());
        Assert.Contains(true, mirrored);
        Assert.Contains(false, mirrored);
        Assert.True(angles.Distinct().Count() > 30, "start angles should vary");
    }

    [Fact]
    public void A_dead_combatants_ring_and_blades_are_gone_within_the_frame()
    {
        LoadArena(2);
        var enemy = EnemiesAlive[0];
        var ring = Ring(enemy);
        var group = ring.weponsGroup!;
        // Copied before the death, because Assert.All would pass without checking anything if the
        // ring emptied its own list.
        var blades = ring.Swords.ToList();

        BodyOf(enemy).Knockout(killer: null);
        Host.Step();

        Assert.False(enemy.IsAlive);
        Assert.False(group.IsAlive);
        Assert.All(blades, b => Assert.False(b.IsAlive));
    }
}
