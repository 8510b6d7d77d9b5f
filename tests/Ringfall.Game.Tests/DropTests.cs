/*
 * Covers what a destroyed object leaves behind: the four drops thrown by
 * BonusesAfterDestroy.Spawn, the odds of each kind of drop, and debris that flies apart and then
 * removes itself. The throw and the debris are stepped one fixed physics step at a time, so
 * velocities can be compared with the force that caused them. The odds are measured in a bare
 * scene with empty templates, where drops are told apart by name.
 */
using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Pickups;

namespace Ringfall.Game.Tests;

public sealed class DropTests : PickupTest
{
    [Fact]
    public void A_death_throws_four_drops_one_to_each_side_from_0_6_above_the_root()
    {
        LoadQuietArena();
        var enemy = Enemy;
        var drops = enemy.GetComponent<BonusesAfterDestroy>()!;
        var root = enemy.Transform.Position;
        // Bonuses already lying in the arena are remembered, so that the new ones can be picked
        // out after the spawn.
        var before = Scene.FindAll<Bonus>().ToHashSet();

        drops.Spawn();

        var thrown = Scene.FindAll<Bonus>().Where(b => !before.Contains(b)).ToList();
        Assert.Equal(4, thrown.Count);
        Assert.All(thrown, b => Assert.Equal(root + new Vector3(0, 0.6f, 0), b.Transform.Position));
        // Rounded because angles read back from a rotation carry small floating-point errors.
        Assert.Equal([0f, 90f, 180f, 270f], thrown.Select(b => MathF.Round(b.Transform.EulerAngles.Y)));
        Assert.Same(thrown[^1].GameObject, drops.spawnedObject);

        // Taken before stepping, so the flight is compared with the direction each drop had when
        // thrown.
        var forwards = thrown.Select(b => b.Transform.Forward).ToList();
        // As in a death: the body goes at the end of the step, before the throw takes effect.
        Scene.Destroy(enemy.GameObject);
        Host.Step(1, Runtime.Clock.FixedDeltaTime);
        Host.Step(1, Runtime.Clock.FixedDeltaTime);
        for (var i = 0; i < thrown.Count; i++)
        {
            var v = thrown[i].GetComponent<Rigidbody>()!.Velocity;
            // The vertical part is left out: the expected speed and direction are those along the
            // floor.
            var flat = new Vector3(v.X, 0, v.Z);
            // A force of 750 over one step on the drop's mass.
            Assert.Equal(750f * Runtime.Clock.FixedDeltaTime / Kit.File.DropMass, flat.Length(), 1);
            // For unit vectors a dot product above 0.99 means less than about 8 degrees apart.
            Assert.True(Vector3.Dot(Vector3.Normalize(flat), forwards[i]) > 0.99f);
        }
    }

    [Fact]
    public void Over_many_deaths_bonus_heart_and_coin_come_a_third_each_and_the_first_bonus_a_third_of_the_bonuses()
    {
        Runtime.RegisterScene(TestArena, "Drops", scene =>
        {
            var go = scene.CreateObject("Dead");
            var drops = go.AddComponent<BonusesAfterDestroy>();
            drops.bonuses = [.. Enumerable.Range(0, 5).Select(i => new Template($"Bonus {i}", _ => { }))];
            drops.coin = new Template("Coin", _ => { });
            drops.heal = new Template("Heart", _ => { });
            // As a child of the dead object the spawner is not a root, so the count below does not
            // take it for a drop.
            drops.spawner = scene.CreateObject("Spawner", go.Transform);
        });
        Host.Load(TestArena);
        var dead = Scene.FindFirst<BonusesAfterDestroy>()!;

        var counts = new Dictionary<string, int>();
        const int Deaths = 6000;
        for (var i = 0; i < Deaths; i++)
        {
            dead.Spawn();
            // Counts and clears after each 200 deaths, or 800 drops, to keep the scene small.
            // Deaths must stay a multiple of 200, or the last batch would go uncounted.
            if (i % 200 == 199)
            {
                // Copied to a list first, because destroying roots while walking the live
                // collection could disturb the walk.
                foreach (var root in Scene.Roots.Where(r => r != dead.GameObject).ToList())
                {
                    counts[root.Name] = counts.GetValueOrDefault(root.Name) + 1;
                    Scene.Destroy(root);
                }
                Host.Step();
            }
        }

        // Four drops per death make 24000 in all, so a third is about 8000 and the tolerance of
        // 0.02 is 480 drops.
        double Share(string name) => counts.GetValueOrDefault(name) / (4.0 * Deaths);
        var bonusShare = Enumerable.Range(0, 5).Sum(i => Share($"Bonus {i}"));
        Assert.Equal(1 / 3.0, bonusShare, 0.02);
        Assert.Equal(1 / 3.0, Share("Heart"), 0.02);
        Assert.Equal(1 / 3.0, Share("Coin"), 0.02);
        // Of the bonuses: the first a third, the four others a sixth each.
        Assert.Equal(1 / 3.0, Share("Bonus 0") / bonusShare, 0.02);
        Assert.All(Enumerable.Range(1, 4), i => Assert.Equal(1 / 6.0, Share($"Bonus {i}") / bonusShare, 0.02));
    }

    [Fact]
    public void Debris_is_blown_apart_before_its_first_frame_and_clears_itself_away()
    {
        LoadQuietArena();
        var center = new Vector3(-10, 2, 10);
        var debris = Scene.Instantiate(Kit.BrokenBox, center, Quaternion.Identity);
        var boom = debris.GetComponent<DestroyedObjectBoom>()!;
        Assert.Equal(8, boom.rigidbodies.Length);

        Host.Step(1, Runtime.Clock.FixedDeltaTime);

        Assert.All(boom.rigidbodies, rb =>
        {
            // The velocity's share along the line from the centre must exceed 1, so a piece that
            // moves sideways or inwards fails.
            var outward = Vector3.Normalize(rb.Transform.Position - center);
            Assert.True(Vector3.Dot(rb.Velocity, outward) > 1f, $"{rb.Velocity} should point away from the centre");
        });
        Host.Run(Kit.File.DebrisSeconds + 0.1f);
        Assert.False(debris.IsAlive);
    }
}
