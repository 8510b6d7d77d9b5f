using System.Numerics;
using Ringfall.Engine.Navigation;
using Ringfall.Game.Ai;

namespace Ringfall.Game.Tests;

public sealed class FleeingTests : PickupTest
{
    [Fact]
    public void A_fleeing_enemy_runs_from_its_chased_target_and_stops_fleeing_with_nothing_to_run_from()
    {
        LoadQuietArena(holdStill: false);
        var setter = Enemy.targetSetter!;
        var agent = setter.pathAgent!;
        Host.Run(0.2f);
        // Beside the player, with boxes about: it chases one of them.
        var chased = setter.followTarget.targetObject!;
        Assert.Contains(chased, setter.avaliableTargets);

        var before = Vector3.Distance(Enemy.Transform.Position, chased.Transform.Position);
        setter.isFleeing = true;
        Host.Run(0.5f);
        Assert.True(setter.isFleeing);
        Assert.True(agent.IsFleeing);
        Assert.True(Vector3.Distance(Enemy.Transform.Position, chased.Transform.Position) > before + 0.5f, "the enemy should get away");

        // With no candidate left the flight ends at the next step and the chase resumes.
        setter.avaliableTargets.Clear();
        Host.Step(1, Runtime.Clock.FixedDeltaTime);
        Assert.False(setter.isFleeing);
        Host.Step(1, Runtime.Clock.FixedDeltaTime);
        Assert.False(agent.IsFleeing);
        Assert.Equal(chased.Transform.Position.X, agent.Destination.X, 3);
    }
}
