using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Match;

namespace Ringfall.Game.Content;

/// <summary>
/// The shrinking zone of an arena: a translucent disc on the floor with a bright rim, over a trigger volume as
/// high as a combatant that marks the safe area. The safe zone's values are read from that same volume.
/// </summary>
public static class ArenaZone
{
    /// <summary>The shrink of an arena with no zone row of its own.</summary>
    public const float Step = 0.004f;
    public const float MinWidth = 8f;

    /// <summary>Height of the volume; the zone object's y scale, which the shrinking leaves alone.</summary>
    public const float VolumeHeight = 2f;

    private const float DiscHeight = 0.03f;
    private const float DiscThickness = 0.04f;

    public static Zone Build(Scene scene, ArenaLayout layout)
    {
        var go = scene.CreateObject("Zone");
        go.Layer = PhysicsLayers.Zone;
        go.Transform.Position = new Vector3(0, VolumeHeight / 2, 0);
        var row = RowOf(layout);
        go.Transform.LocalScale = new Vector3(row.Size, VolumeHeight, row.Size);

        var disc = go.AddComponent<MeshRenderer>();
        disc.Shape = PrimitiveShape.Cylinder;
        disc.Size = new Vector3(1, DiscThickness / VolumeHeight, 1);
        disc.Offset = new Vector3(0, (DiscHeight - VolumeHeight / 2) / VolumeHeight, 0);
        disc.Material = new Material("Zone", new Color(110, 190, 255, 60)) { Transparent = true, Unlit = true };

        var volume = go.AddComponent<CylinderCollider>();
        volume.isTrigger = true;
        volume.Radius = 0.5f;
        volume.Height = 1f;
        go.AddComponent<ZoneCollider>();
        go.AddComponent<SafeZone>().meshVolume = volume;

        var zone = go.AddComponent<Zone>();
        zone.step = row.Step;
        zone.minWidth = row.MinWidth;

        var rim = scene.CreateObject("Zone Rim");
        var edge = rim.AddComponent<ZoneEdge>();
        edge.Zone = zone;
        edge.Segments = BuildRim(scene, rim.Transform);
        return zone;
    }

    /// <summary>The arena's zone row, or one as wide as the floor inside the walls with the default shrink.</summary>
    public static ZoneRow RowOf(ArenaLayout layout) => layout.Zone ?? new ZoneRow(layout.Size - 2, Step, MinWidth);

    private static Transform[] BuildRim(Scene scene, Transform parent)
    {
        var material = new Material("Zone Rim", new Color(170, 225, 255, 210)) { Transparent = true, Unlit = true };
        var segments = new Transform[ZoneEdge.SegmentCount];
        for (var i = 0; i < segments.Length; i++)
        {
            var go = scene.CreateObject("Rim Segment", parent);
            go.AddComponent<MeshRenderer>().Material = material;
            segments[i] = go.Transform;
        }
        return segments;
    }
}
