/*
 * Covers what happens when a blade meets an obstacle or a box, and what the blade bonuses do to a
 * ring. The breaking tests bring blade and target together, run frames exactly one physics step
 * long, then look for debris named "Broken" plus a name among the scene roots and compare the
 * bonuses with those lying there before. The bonus tests note the ring's values, drop a bonus on
 * the picker and compare after the pick-up delay.
 */
using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;
using Ringfall.Game.Pickups;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Tests;

public sealed class BreakableTests : PickupTest
{
    /// <summary>The player's shown blade, where it is now.</summary>
    private Sword PlayersBlade() => Player!.GetComponent<PlayerWeapon>()!.Swords[0];

    [Fact]
    public void An_obstacle_breaks_at_a_blade_contact_while_the_bodies_are_still_in_their_grace_time()
    {
        LoadQuietArena(blades: true);
        var obstacle = Scene.FindFirst<DestroyedObstacle>()!;
        // Read while the obstacle is still there, because the debris is looked up by this name
        // afterwards.
        var name = obstacle.GameObject.Name;
        var body = Player!.GetComponentInChildren<HitCollider>()!;
        // Checked here and again after the contact, which shows that the obstacle does not wait
        // for the bodies' grace time to end.
        Assert.False(body.isGameStarted);

        obstacle.Transform.Position = PlayersBlade().Transform.Position;
        // A frame as long as the fixed time step makes the frame run one physics step, so contacts
        // can be counted step by step.
        Host.Step(1, Runtime.Clock.FixedDeltaTime);
        Host.Step(1, Runtime.Clock.FixedDeltaTime);

        Assert.False(body.isGameStarted);
        Assert.False(obstacle.IsAlive);
        var debris = Scene.Roots.Single(r => r.Name == $"Broken {name}");
        Assert.Equal(obstacle.Transform.Position, debris.Transform.Position);
        Assert.NotNull(debris.GetComponent<DestroyedObjectBoom>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_blades_touching_an_obstacle_or_a_box_in_one_step_break_it_once(bool box)
    {
        LoadQuietArena();
        Behaviour obstacle = box ? Scene.FindFirst<Box>()! : Scene.FindFirst<DestroyedObstacle>()!;
        // Box debris is expected under the fixed name "Broken Box", while an obstacle's debris
        // carries the name of its own object.
        var name = box ? "Box" : obstacle.GameObject.Name;
        var bonusesBefore = Scene.FindAll<Bonus>().Count;
        // With a radius of 0.3, blades at -0.3 and +0.3 meet at the target's centre line, so both
        // overlap it in the same physics step.
        foreach (var offset in new[] { -0.3f, 0.3f })
        {
            var go = Scene.CreateObject("Loose Blade");
            go.Transform.Position = obstacle.Transform.Position + new Vector3(offset, 0, 0);
            var volume = go.AddComponent<Engine.Physics.CylinderCollider>();
            volume.isTrigger = true;
            volume.Radius = 0.3f;
            var sword = go.AddComponent<Sword>();
            sword.Name = "Somebody";
            sword.bonuses = Kit.Bonuses;
        }

        Host.Step(1, Runtime.Clock.FixedDeltaTime);

        Assert.False(obstacle.IsAlive);
        Assert.Single(Scene.Roots, r => r.Name == $"Broken {name}");
        // A box adds one bonus and an obstacle none. Two more would mean that both blade contacts
        // had been handled.
        Assert.Equal(bonusesBefore + (box ? 1 : 0), Scene.FindAll<Bonus>().Count);
    }

    [Fact]
    public void A_blade_breaks_a_box_into_debris_and_one_bonus_of_the_list_drops_at_the_box()
    {
        LoadQuietArena(blades: true);
        var box = Scene.FindFirst<Box>()!;
        // The arena may already hold bonuses, so the dropped one is found as the one not in this
        // set.
        var bonusesBefore = Scene.FindAll<Bonus>().ToHashSet();
        var blade = PlayersBlade();
        // Only X and Z come from the blade; the box keeps its own height.
        var spot = blade.Transform.Position with { Y = box.Transform.Position.Y };
        box.Transform.Position = spot;

        Host.Step(1, Runtime.Clock.FixedDeltaTime);

        // After a single step the box may be either marked for removal or already gone, and both
        // count as broken.
        Assert.True(box.GameObject.IsDestroying || !box.IsAlive);
        Assert.Single(Scene.Roots, r => r.Name == "Broken Box" && r.IsAlive);
        var dropped = Assert.Single(Scene.FindAll<Bonus>(), b => !bonusesBefore.Contains(b));
        // Which bonus drops is left open: any name from the list will do.
        Assert.Contains(dropped.GameObject.Name, Kit.Bonuses.bonuses.Select(t => t.Name));
        Assert.Equal(spot.X, dropped.Transform.Position.X, 3);
        Assert.Equal(spot.Z, dropped.Transform.Position.Z, 3);
    }

    public static TheoryData<string, bool> Kinds => new()
    {
        { "AdditionalWeapon", true }, { "AdditionalWeapon", false },
        { "SpeedBooster", true }, { "SpeedBooster", false },
        { "WeaponSize", true }, { "WeaponSize", false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Blade_bonuses_act_on_the_pickers_ring_and_play_the_upgrade_effect(string kind, bool byPlayer)
    {
        LoadQuietArena();
        Stats picker = byPlayer ? Player! : Enemy;
        Stats other = byPlayer ? Enemy : Player!;
        other.Transform.Position += new Vector3(0, 0, 6);
        Host.Step();
        // Written with its namespace because the class and the namespace are both called Weapons.
        var ring = picker.GetComponent<Weapons.Weapons>()!;
        // Noted before the bonus is dropped, since the checks below compare against these starting
        // values.
        var (blades, speed, x) = (ring.collectedWeapons, ring.RotationSpeed, ring.Swords[0].Transform.LocalPosition.X);
        var bonus = Drop(Kit.Lying(kind), picker.Transform.Position);

        Host.Run(0.6f);

        Assert.False(bonus.IsAlive);
        Assert.True(picker.particlesManager!.upgradeParticles!.IsPlaying);
        var scale = byPlayer ? 1f : 0f;
        switch (kind)
        {
            // An extra blade is not scaled: an enemy gets a whole one, just as the player does.
            // Index 1 is the second slot of the ring.
            case "AdditionalWeapon":
                Assert.Equal(blades + 1, ring.collectedWeapons);
                Assert.True(ring.SwordsGameobjects[1].ActiveSelf);
                break;
            case "SpeedBooster":
                // An enemy gets only a share of the boost. With the shipped multiplier of 0.5 its
                // ring gains 5 where the player's gains 10.
                scale = byPlayer ? 1f : EnemyBalancer.EnemySpeedBoosterMultipler;
                Assert.Equal(speed + 10 * scale, ring.RotationSpeed, 3);
                break;
            default:
                scale = byPlayer ? 1f : EnemyBalancer.EnemyWeaponSizeBoosterMultipler;
                // Growth moves the blade towards negative X in the ring: by 0.2 for the player,
                // and by 0.14 for an enemy at the shipped 0.7.
                Assert.Equal(x - 0.2f * scale, ring.Swords[0].Transform.LocalPosition.X, 3);
                Assert.Equal(1, ring.pickedWeaponSizeBonuses);
                break;
        }
    }
}
