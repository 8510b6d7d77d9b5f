/*
 * Steps a scene holding one Zone a fixed tick at a time, counting the steps that change its scale,
 * then checks where it stopped.
 */
using System.Numerics;
using Ringfall.Game.Match;

namespace Ringfall.Game.Tests;

public sealed class ZoneTests : GameTest
{
    /// <summary>
    /// X loses 0.1 a step: with minimum 5.05 it is still about 5.1 after 49 steps, so a 50th takes
    /// it to 5. Only X stops the shrinking, so Z can go from 3 to -2.
    /// </summary>
    [Theory]
    [InlineData(5.05f, 10f, 5f, 5f)]
    [InlineData(5f, 10f, 5f, 5f)]
    [InlineData(5f, 3f, 5f, -2f)]
    public void The_zone_narrows_on_x_and_z_every_physics_step_until_x_reaches_its_minimum(float minWidth, float startZ, float endX, float endZ)
    {
        Runtime.RegisterScene(9, "Zone", scene =>
        {
            var go = scene.CreateObject("Zone");
            go.Transform.LocalScale = new Vector3(10, 2, startZ);
            go.AddComponent<Zone>().minWidth = minWidth;
        });
        Host.Load(9);
        var zone = Scene.FindFirst<Zone>()!;
        var shrinkingSteps = 0;
        // Runs 30 steps beyond the expected 50, so a zone that kept shrinking would fail the
        // count.
        for (var i = 0; i < 80; i++)
        {
            var before = zone.Transform.LocalScale;
            Host.Step(1, Runtime.Clock.FixedDeltaTime);
            if (zone.Transform.LocalScale != before)
            {
                shrinkingSteps++;
            }
        }

        Assert.Equal(50, shrinkingSteps);
        var scale = zone.Transform.LocalScale;
        Assert.Equal(endX, scale.X, 3);
        Assert.Equal(2f, scale.Y);
        Assert.Equal(endZ, scale.Z, 3);
        Assert.True(scale.X <= minWidth);
    }
}
