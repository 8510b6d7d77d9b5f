/*
 * Plays one seeded round in the arena after the first, with no player input, and checks that enemy
 * AI, boxes, bonuses and the round's end work together. The loop steps the game and samples what
 * living enemies aim at, and the asserts then read what it gathered.
 */
using Ringfall.Game.Ai;
using Ringfall.Game.Combatants;
using Ringfall.Game.Content;
using Ringfall.Game.Pickups;

namespace Ringfall.Game.Tests;

public sealed class FullRoundTests : GameTest
{
    public FullRoundTests() : base(seed: 2)
    {
    }

    [Fact]
    public void With_the_player_standing_still_enemies_wander_chase_break_boxes_pick_bonuses_flee_and_the_round_ends()
    {
        Host.Load(SceneList.FirstArena + 1);
        var round = TheRound;
        var boxes = Scene.FindAll<Box>().Count;
        var setters = Scene.FindAll<EnemyTargetSetter>();
        var bonuses = new HashSet<Bonus>();
        bool wandered = false, chasedEnemy = false, chasedBox = false;

        // The 180 seconds of game time bound a round that never ends, so the first assert fails
        // instead of the test hanging.
        while (!round.isGameEnded && Runtime.Clock.Time < 180)
        {
            Host.Step();
            if (Runtime.Clock.FrameCount % 10 != 0)
            {
                continue;
            }
            // Gathered during the round, since a bonus gone from the scene by the end could no
            // longer be found there.
            bonuses.UnionWith(Scene.FindAll<Bonus>());
            foreach (var s in setters.Where(s => s.IsAlive))
            {
                var aim = s.followTarget.targetObject;
                wandered |= aim is null;
                chasedEnemy |= aim?.GetComponent<EnemyStats>() is not null;
                chasedBox |= aim?.GetComponent<Box>() is not null;
            }
        }

        Assert.True(round.isGameEnded, "the round should end");
        Assert.True(wandered && chasedEnemy && chasedBox, $"wandered {wandered}, chased an enemy {chasedEnemy}, chased a box {chasedBox}");
        Assert.True(Scene.FindAll<Box>().Count < boxes, "some box should be broken");
        Assert.Contains(bonuses, b => b.isPicked);
        Assert.Contains(Host.LogLines.Lines, l => l.Line == "Start Fleeing");
    }
}
