using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Game.Content;

namespace Ringfall.Game.Tests;

public sealed class ArenaPhysicsTests : GameTest
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.3f, -1f)]
    public void The_stick_drives_the_player_on_the_floor_and_the_walls_stop_it(float h, float v)
    {
        LoadArena();
        var player = Player!.Transform;
        var start = player.Position;
        Runtime.Input.StickOverride = new Vector2(h, v);
        var half = Content.Arenas[0].Size / 2 - 0.5f; // inner face of the walls

        for (var i = 0; i < 60 * 12; i++)
        {
            Runtime.Input.StickOverride = new Vector2(h, v);
            Host.Step();
            var p = player.Position;
            Assert.InRange(p.Y, start.Y - 0.05f, start.Y + 0.05f);
            Assert.InRange(p.X, -half, half);
            Assert.InRange(p.Z, -half, half);
        }
        Assert.True(Vector3.Distance(start, player.Position) > 2f, "the player should have driven off its start point");
    }

    [Fact]
    public void Every_combatant_carries_a_body_trigger_volume_on_its_body_child()
    {
        LoadArena();
        foreach (var stats in Scene.FindAll<Combatants.Stats>())
        {
            var body = stats.Transform.Find(CombatantBuilder.BodyName);
            Assert.NotNull(body);
            Assert.True(body.GameObject.GetComponent<CapsuleCollider>()!.isTrigger);
        }
    }
}
