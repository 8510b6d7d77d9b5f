/*
 * Checks blades from the catalogue row they copy to what happens when they touch a combatant or a
 * box. Values are compared with the content rows through Catalogue, so a change in the data does
 * not break the tests. Contact tests place a loose blade, step the physics and then read the
 * outcome from the host's log, where the order of lines counts. The enemy multipliers are static
 * values on EnemyBalancer, which is why they are set through the load's extra callback and not on
 * a single blade.
 */
using System.Numerics;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;
using Ringfall.Game.Content;
using Ringfall.Game.Pickups;
using Ringfall.Game.Progress;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Tests;

public sealed class SwordTests : CombatTest
{
    private IEnumerable<string> Lines(LogLevel level) => Host.LogLines.Of(level);

    /// <summary>
    /// The multiplier is rounded to a whole factor, and halves go to the even neighbour: 0.5
    /// becomes 0 and 2.5 becomes 2. Anything up to 0.5 therefore leaves enemy blades with no
    /// damage.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 1)]
    [InlineData(1.4f, 1)]
    [InlineData(1.6f, 2)]
    [InlineData(0.5f, 0)]
    [InlineData(0.4f, 0)]
    [InlineData(2.5f, 2)]
    public void Enemy_blades_deal_the_catalogue_damage_times_the_rounded_multiplier(float multipler, int factor)
    {
        // Set during the load because the blades work out their damage as the arena comes up;
        // includeInactive finds the balancer even if it is not active yet.
        LoadArena(1, extra: scene => scene.FindFirst<EnemyBalancer>(includeInactive: true)!.enemyDamageMultipler = multipler);
        var enemyBlade = EnemiesAlive[0].GetComponent<EnemyWeapon>()!.Swords[0];
        var playerBlade = Player!.GetComponent<PlayerWeapon>()!.Swords[0];

        Assert.Equal(factor, EnemyBalancer.DamageFactor(multipler));
        Assert.Equal(Catalogue(enemyBlade.id).Damage * factor, enemyBlade.Damage);
        // The player's blade keeps the plain catalogue damage whatever the multiplier.
        Assert.Equal(Catalogue(playerBlade.id).Damage, playerBlade.Damage);
    }

    /// <summary>
    /// Ids 0, 17 and -1 lie just outside or below the known kinds and must leave the authored
    /// numbers alone; 7 stands for a known kind and must overwrite them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_blade_copies_its_kinds_row_and_offset_and_a_kind_outside_1_to_16_keeps_what_was_authored(int id)
    {
        LoadArena(1);
        var go = Scene.CreateObject("Authored Blade");
        go.Transform.LocalPosition = new Vector3(-0.5f, 0.25f, 0.1f);
        // The object is switched off before the component is added, so the blade does not start
        // until its id and authored values are in place. Switching it on then triggers the copy.
        go.SetActive(false);
        var sword = go.AddComponent<Sword>();
        (sword.id, sword.Damage, sword.Price, sword.Length, sword.RotationSpeed) = (id, 3, 4, 5f, 6f);

        go.SetActive(true);

        var row = Catalogue(id);
        var known = id is >= 1 and <= 16;
        Assert.Equal(known ? (row.Damage, row.Price, row.Length, row.RotationSpeed) : (3, 4, 5f, 6f),
            (sword.Damage, sword.Price, sword.Length, sword.RotationSpeed));
        // Only x is replaced, by the negated offset of the row; y and z stay as authored.
        Assert.Equal(new Vector3(known ? -row.Offset : -0.5f, 0.25f, 0.1f), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_second_balancer_logs_one_error_and_its_values_win()
    {
        Host.ExpectErrors();
        LoadArena(1, extra: scene =>
        {
            var second = scene.CreateObject("Second Balancer").AddComponent<EnemyBalancer>();
            second.enemyDamageMultipler = 2f;
            second.enemySpeedBoosterMultipler = 3f;
            second.enemyWeaponSizeBoosterMultipler = 4f;
        });

        // Exactly one error is expected, so the first balancer must stay silent and the message
        // must name the later object.
        Assert.Equal(["More than 1 EnemyBalancer. Object name: Second Balancer"], Lines(LogLevel.Error));
        Assert.Equal((2f, 3f, 4f), (EnemyBalancer.EnemyDamageMultipler, EnemyBalancer.EnemySpeedBoosterMultipler,
            EnemyBalancer.EnemyWeaponSizeBoosterMultipler));
        // The instance still points to the first balancer although the static values now come from
        // the second, so the two can disagree.
        Assert.Equal("Round", EnemyBalancer.instance!.GameObject.Name);
        Assert.True(Runtime.DebugPauseRequested);
    }

    /// <summary>
    /// The line holds the touched combatant's id first and the blade owner's second. Touching its
    /// own owner must do nothing, which is tested first while the log has no such line yet.
    /// </summary>
    [Fact]
    public void An_enemy_blade_on_another_combatant_logs_both_ids_and_sends_its_owner_fleeing_for_0_6_s()
    {
        LoadArena(2);
        var owner = EnemiesAlive[0];
        var other = EnemiesAlive[1];
        var blade = LooseBlade("Somebody", 0, owner);

        // One unit above the combatant's position puts the blade inside its body volume.
        blade.Transform.Position = owner.Transform.Position + new Vector3(0, 1, 0);
        StepPhysics();
        Assert.DoesNotContain(Lines(LogLevel.Info), l => l.Contains(" / "));
        Assert.False(owner.targetSetter!.isFleeing);

        blade.Transform.Position = other.Transform.Position + new Vector3(0, 1, 0);
        // The returned time of the contact is the base for the 0.6 s flight, so the checks do not
        // depend on when the arena was loaded.
        var touched = StepPhysics();
        Assert.Equal([$"{other.Owner_ID} / {owner.Owner_ID}"], Lines(LogLevel.Info).Where(l => l.Contains(" / ")));
        Assert.Single(Lines(LogLevel.Info), "Start Fleeing");
        Assert.True(owner.targetSetter.isFleeing);
        StepUntil(touched + 0.58);
        Assert.True(owner.targetSetter.isFleeing);
        StepUntil(touched + 0.6);
        Assert.False(owner.targetSetter.isFleeing);
    }

    /// <summary>
    /// Unlike an enemy blade, this one has no exception for its own player, and its lines show 0 in
    /// place of an owner id. The player is touched first, which fixes the order of the two expected
    /// lines.
    /// </summary>
    [Fact]
    public void A_player_blade_logs_every_combatant_it_touches_its_own_player_too_and_nobody_flees()
    {
        LoadArena(1);
        var enemy = EnemiesAlive[0];
        var blade = LooseBlade("ruvek", 0, Player);

        foreach (Stats who in new Stats[] { Player!, enemy })
        {
            blade.Transform.Position = who.Transform.Position + new Vector3(0, 1, 0);
            StepPhysics();
        }

        Assert.Equal([$"{Player!.Owner_ID} / 0", $"{enemy.Owner_ID} / 0"], Lines(LogLevel.Info).Where(l => l.Contains(" / ")));
        Assert.DoesNotContain("Start Fleeing", Lines(LogLevel.Info));
        Assert.False(enemy.targetSetter!.isFleeing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blade_breaks_a_box_and_drops_a_bonus_above_it_or_fails_quietly_with_no_bonuses(bool withBonuses)
    {
        LoadArena(1);
        var box = Scene.CreateObject("Box");
        box.Transform.Position = new Vector3(0, 0.5f, 60);
        box.Transform.EulerAngles = new Vector3(0, 30, 0);
        var volume = box.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        box.AddComponent<Box>().destroyedPrefab = new Template("Broken Box", _ => { });
        var blade = LooseBlade("Somebody", 0);
        // The empty list is the edge case: there is nothing to pick from, yet the box must still
        // break without an error or a new warning.
        blade.bonuses = new Bonuses { bonuses = withBonuses ? [new Template("Bonus", _ => { })] : [] };
        // Loading already logs warnings, so only the increase counts. The no-round warning is left
        // out because blades without a ring raise it for reasons unrelated to the box.
        var warningsBefore = Lines(LogLevel.Warning).Count(l => l != Sword.NoRoundWarning);

        blade.Transform.Position = new Vector3(0, 1f, 60);
        StepPhysics();

        Assert.False(box.IsAlive);
        var broken = Scene.FindObject("Broken Box")!;
        // The broken box takes over position and turn. The angle is rounded because converting a
        // rotation back to degrees does not return exactly 30.
        Assert.Equal((box.Transform.Position, 30f), (broken.Transform.Position, MathF.Round(broken.Transform.EulerAngles.Y)));
        // The bonus appears one unit above the box's position, from 0.5 to 1.5. Without bonuses no
        // such object exists and both sides are null.
        Assert.Equal(withBonuses ? new Vector3(0, 1.5f, 60) : null, Scene.FindObject("Bonus")?.Transform.Position);
        Assert.Empty(Lines(LogLevel.Error));
        Assert.Equal(warningsBefore, Lines(LogLevel.Warning).Count(l => l != Sword.NoRoundWarning));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0.3f)]
    [InlineData(-3f, 0.3f)]
    public void A_spacer_is_a_tenth_of_its_size_long_whatever_the_sign(float size, float length)
    {
        LoadArena(1);
        var blade = Player!.GetComponent<PlayerWeapon>()!.Swords[0];
        // With the multiplier at 1 the length depends on the size alone: -3 gives 3 × 0.1 = 0.3.
        blade.SwaperSizeMultipler = 1f;

        blade.SetSpacerSize(size);

        Assert.Equal(new Vector3(0.2f, length, 0.2f), blade.spacer!.Transform.LocalScale);
    }

    [Fact]
    public void Ring_blades_refresh_the_coin_label_and_the_shop_previews_warn_that_they_have_no_ring()
    {
        Store.SetInt(PrefsKeys.Coins, 730);
        var round = LoadArena(1);
        Assert.Equal("730", round.coinCountText!.Text);
        // Every arena holds the shop's preview for the round's end; its blades have no ring follower.
        var arenaPreviews = Scene.FindAll<Sword>().Count(s => s.weaponsFollow is null);
        // The preview holds one blade per weapon row, and each of them logs the warning once.
        Assert.Equal(Content.WeaponRows.Count, arenaPreviews);
        Assert.Equal(arenaPreviews, Lines(LogLevel.Warning).Count(l => l == Sword.NoRoundWarning));

        Host.Load(SceneList.Menu);
        Host.Step();

        var previews = Scene.FindAll<Sword>();
        Assert.Equal(Content.WeaponRows.Count, previews.Count);
        // The host's log carries on across scene loads, so the arena's warnings are still in the
        // total.
        Assert.Equal(arenaPreviews + previews.Count, Lines(LogLevel.Warning).Count(l => l == Sword.NoRoundWarning));
        Assert.All(previews, s => Assert.Equal(Catalogue(s.id).Damage, s.Damage));
    }

    /// <summary>
    /// Looks a row up by its Id, not by its position in the list. An unknown id gives all zeros
    /// instead of throwing, which lets the tests ask for kinds such as 0 or 17.
    /// </summary>
    private static (int Damage, int Price, float Length, float RotationSpeed, float Offset) Catalogue(int id)
    {
        var row = Content.WeaponRows.FirstOrDefault(w => w.Id == id);
        return row is null ? default : (row.Damage, row.Price, row.Length, row.RotationSpeed, row.Offset);
    }
}
