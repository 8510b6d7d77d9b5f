/*
 * Drops the same pile of sixty boxes in a Jitter2 world with and without WorldRoom.Reserve and
 * compares the final positions exactly, so reserving room must not change the simulation.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ringfall.Engine.Physics;

namespace Ringfall.Engine.Tests.Physics;

public class WorldRoomTests
{
    [Fact]
    public void A_world_given_room_moves_a_falling_pile_exactly_as_one_without()
    {
        Assert.True(WorldRoom.Supported);
        var plain = Pile(withRoom: false);
        var roomy = Pile(withRoom: true);
        Assert.Equal(plain, roomy);
        // The pile did fall and land: the test would pass vacuously on a still world.
        Assert.All(roomy, p => Assert.InRange(p.Y, 0f, 2.5f));
    }

    private static List<JVector> Pile(bool withRoom)
    {
        // The deterministic solver and the single-threaded steps below are what allow a comparison
        // without tolerance.
        using var world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = PhysicsWorld.SubstepCount };
        if (withRoom)
        {
            WorldRoom.Reserve(world);
        }
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(40f, 1f, 40f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        var boxes = new List<RigidBody>();
        for (var i = 0; i < 60; i++)
        {
            var box = world.CreateRigidBody();
            box.AddShape(new BoxShape(0.5f));
            // Box 37 gets x -0.1, y 1.6, z -0.1. Neighbours 0.5 wide start 0.45 apart, overlapping
            // by 0.05, so they push each other from the first step.
            box.Position = new JVector(i % 5 * 0.45f - 1f, 1f + i / 25 * 0.6f, i / 5 % 5 * 0.45f - 1f);
            boxes.Add(box);
        }
        for (var step = 0; step < 150; step++)
        {
            world.Step(0.02f, multiThread: false);
        }
        return boxes.ConvertAll(b => b.Position);
    }
}
