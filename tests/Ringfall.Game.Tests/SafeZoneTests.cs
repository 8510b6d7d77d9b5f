/*
 * Checks the safe zone's bounds, centre and radius against the volume it reads, and the arena zone
 * that shrinks that volume. Some tests build a bare scene with a box, where the numbers are easy
 * to follow; others load an arena and let physics steps shrink its zone. The safe zone's values
 * are worked out from the volume on each read, so a change of scale shows without a step. The last
 * test follows the visible rim, which must stay on the zone's edge.
 */
using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Content;
using Ringfall.Game.Match;

namespace Ringfall.Game.Tests;

public sealed class SafeZoneTests : GameTest
{
    /// <summary>A box volume from y 0 to 4; the radius comes from its maximum x, not its half width.</summary>
    [Theory]
    [InlineData(-20f, 20f, 17f)]
    [InlineData(10f, 30f, 27f)]
    public void The_values_come_from_the_volumes_world_box(float minX, float maxX, float radius)
    {
        // The radius is the maximum x less 3. In the second row that is 30 - 3 = 27, where the
        // half width of 10 would have given 7. Depth 6 around z 1 gives -2 to 4.
        var volume = BuildSafeZone(new Vector3((minX + maxX) / 2, 2, 1), new Vector3(maxX - minX, 4, 6));

        Assert.Equal(minX, SafeZone.minX, 4);
        Assert.Equal(maxX, SafeZone.maxX, 4);
        Assert.Equal(-2f, SafeZone.minZ, 4);
        Assert.Equal(4f, SafeZone.maxZ, 4);
        Assert.Equal(radius, SafeZone.Radius, 4);
        Assert.Equal(new Vector3((minX + maxX) / 2, 2, 1), SafeZone.Center);
        Assert.Same(volume, SafeZone.safeZone!.meshVolume);
    }

    [Fact]
    public void Every_read_follows_the_volume_as_it_is_now_and_a_left_arena_reads_empty()
    {
        var volume = BuildSafeZone(Vector3.Zero, new Vector3(40, 4, 40));
        Assert.Equal(17f, SafeZone.Radius, 4);

        // Half of 40 leaves a maximum x of 10, so the radius is 7; a quarter of 40 leaves z from
        // -5 to 5.
        volume.Transform.LocalScale = new Vector3(0.5f, 1, 0.25f);
        Assert.Equal(7f, SafeZone.Radius, 4);
        Assert.Equal(-5f, SafeZone.minZ, 4);

        Host.Load(0);
        Assert.False(SafeZone.safeZone.Alive());
        Assert.Equal(Vector3.Zero, SafeZone.Center);
    }

    [Fact]
    public void The_arenas_zone_carries_the_marked_trigger_volume_the_safe_zone_reads_and_every_body_stands_in_it()
    {
        ZoneVisitors visitors = null!;
        // The recorder is added while the scene is being built, so it is in place before the first
        // physics step.
        var round = LoadArena(extra: scene => visitors = scene.FindObject("Zone")!.AddComponent<ZoneVisitors>());
        var zone = round.zone!;
        var volume = zone.GetComponent<CylinderCollider>()!;
        Assert.True(volume.isTrigger);
        Assert.NotNull(zone.GetComponent<ZoneCollider>());
        Assert.Same(volume, SafeZone.safeZone!.meshVolume);
        var half = (Content.Arenas[0].Size - 2) / 2;
        Assert.Equal(half - 3f, SafeZone.Radius, 3);
        Assert.Equal(0f, SafeZone.Center.X, 4);
        Host.Step(2);
        // Five enemies and the player.
        Assert.Equal(6, visitors.Bodies.Count);

        // Shrinks every physics step, and the safe zone with it.
        var before = zone.Transform.LocalScale;
        // Each frame lasts exactly one fixed step, so ten frames make ten physics steps and the
        // shrinkage is ten times the zone's step. Height is not touched.
        Host.Step(10, Runtime.Clock.FixedDeltaTime);
        var after = zone.Transform.LocalScale;
        Assert.Equal(before.X - 10 * ArenaZone.Step, after.X, 4);
        Assert.Equal(before.Z - 10 * ArenaZone.Step, after.Z, 4);
        Assert.Equal(before.Y, after.Y);
        // The zone's x scale is its diameter, so half of it less 3 is the radius.
        Assert.Equal(after.X / 2 - 3f, SafeZone.Radius, 3);

        // The round's end stops it for good.
        EnemiesAlive.ForEach(KillUncredited);
        var stopped = zone.Transform.LocalScale;
        Host.Run(2f);
        Assert.Equal(stopped, zone.Transform.LocalScale);
    }

    /// <summary>
    /// Registers and loads a scene with one trigger box and a safe zone that reads it. The volume
    /// is assigned by the scene callback, which runs during the load, so it is set by the time it
    /// is returned.
    /// </summary>
    private BoxCollider BuildSafeZone(Vector3 centre, Vector3 size)
    {
        BoxCollider volume = null!;
        Runtime.RegisterScene(9, "Safe Zone", scene =>
        {
            var go = scene.CreateObject("Safe Area");
            go.Transform.Position = centre;
            volume = go.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.Size = size;
            scene.CreateObject("Safe Zone").AddComponent<SafeZone>().meshVolume = volume;
        });
        Host.Load(9);
        return volume;
    }

    /// <summary>The combatant bodies inside the zone's volume at the last physics step.</summary>
    private sealed class ZoneVisitors : Behaviour
    {
        public HashSet<Collider> Bodies { get; } = [];

        /// <summary>
        /// Empties the set before the physics step reports its contacts, so the set holds the
        /// bodies of the latest step only. A body that has left is thus not carried over.
        /// </summary>
        protected override void FixedUpdate() => Bodies.Clear();

        protected override void OnTriggerStay(Collider other)
        {
            if (other.GameObject.Name == CombatantBuilder.BodyName)
            {
                Bodies.Add(other);
            }
        }
    }

    [Fact]
    public void The_rim_lies_on_the_zones_edge_and_runs_along_it_as_the_zone_shrinks_and_when_it_is_squashed()
    {
        LoadArena();
        var edge = Scene.FindFirst<ZoneEdge>()!;
        var zone = edge.Zone!;
        // Reads scale and position anew on each call, so it fits the zone's current shape.
        // Dividing by the half axes turns the ellipse into a unit circle, on which x * x + z * z
        // must be 1.
        void Check()
        {
            var scale = zone.Transform.LocalScale;
            var centre = zone.Transform.Position;
            foreach (var segment in edge.Segments)
            {
                var p = segment.Position;
                var x = (p.X - centre.X) / (scale.X * 0.5f);
                var z = (p.Z - centre.Z) / (scale.Z * 0.5f);
                Assert.Equal(1f, x * x + z * z, 3);
                // Its length runs along the rim: perpendicular to the ellipse's normal there.
                var normal = Vector3.Normalize(new Vector3(x / scale.X, 0, z / scale.Z));
                Assert.True(MathF.Abs(Vector3.Dot(segment.Right, normal)) < 1e-3f, $"segment at {p} runs across the rim");
                Assert.True(Vector3.Dot(segment.Forward, normal) > 0.999f, $"segment at {p} does not face out");
            }
        }
        Check();
        Host.Run(3f);
        Assert.True(zone.Transform.LocalScale.X < Content.Arenas[0].Size - 2, "the zone did not shrink");
        Check();
        // Half axes of 5 and 10 make a true ellipse. On a circle, a segment turned along the
        // radius would pass as well; here it would not. The step lets the rim follow the new
        // shape.
        zone.Transform.LocalScale = new Vector3(10, 2, 20);
        Host.Step();
        Check();
    }
}
