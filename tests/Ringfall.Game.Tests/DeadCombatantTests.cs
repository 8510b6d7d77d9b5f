/*
 * Kills one enemy, raises the round's damage event and checks that a living enemy's models take
 * the hit material while the dead one's do not.
 */
using Ringfall.Game.Combatants;
using Ringfall.Game.Match;

namespace Ringfall.Game.Tests;

/// <summary>What a round lets go of when a combatant dies in it.</summary>
public sealed class DeadCombatantTests : GameTest
{
    [Fact]
    public void A_dead_combatant_leaves_the_rounds_damage_event_and_the_living_stay_on_it()
    {
        LoadArena(enemies: 3);
        var dead = Killer.KillNearestEnemy()!;
        Host.Run(1f);
        var deadFlash = dead.damageIndicator!;
        var living = EnemiesAlive[0].damageIndicator!;
        // NotSame against a null material would pass for any model, so the material must exist
        // first.
        Assert.NotNull(deadFlash.HitMaterial);
        var deadModels = deadFlash.characterModels.OfType<Engine.Rendering.MeshRenderer>().ToList();
        var livingModels = living.characterModels.OfType<Engine.Rendering.MeshRenderer>().ToList();
        // Assert.All passes on an empty list, so both lists must hold something.
        Assert.NotEmpty(deadModels);
        Assert.NotEmpty(livingModels);

        Round.GetDamage(PlayerStats.PlayerName, EnemiesAlive[0].Name);

        Assert.All(livingModels, r => Assert.Same(living.HitMaterial, r.Material));
        Assert.All(deadModels, r => Assert.NotSame(deadFlash.HitMaterial, r.Material));
    }
}
