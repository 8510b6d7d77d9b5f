/*
 * Puts an arena's pickups into the scene, using the row filed under the layout's name. Boxes and
 * breakables are assembled in place, each with a layer, a renderer, a collider and a component
 * told what to use once destroyed, while bonuses are instantiated from the kit.
 */
using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Pickups;

namespace Ringfall.Game.Content;

/// <summary>Places an arena's boxes, breakable obstacles and loose bonuses from its row in pickups.json.</summary>
public static class ArenaPickups
{
    public static void Build(Scene scene, PickupKit kit, ArenaLayout layout)
    {
        // An arena without a row is valid and simply gets no pickups.
        if (!kit.File.Arenas.TryGetValue(layout.Name, out var row))
        {
            return;
        }
        var n = 0;
        var boxSize = new Vector3(kit.File.BoxSize);
        var boxMaterial = new Material("Box", Color.FromHex(kit.File.BoxColor));
        foreach (var spot in row.Boxes)
        {
            var go = scene.CreateObject($"Box {++n}");
            go.Layer = PhysicsLayers.Box;
            // Raised by half the box's height: a height of 1 adds 0.5. Breakables take their
            // authored position unchanged.
            go.Transform.Position = GameContent.ToVector(spot) + new Vector3(0, boxSize.Y / 2, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.Size = boxSize;
            r.Material = boxMaterial;
            r.CastsShadow = true;
            go.AddComponent<BoxCollider>().Size = boxSize;
            go.AddComponent<Box>().destroyedPrefab = kit.BrokenBox;
        }

        // Restarts the numbering, so breakables also begin at 1.
        n = 0;
        var color = Color.FromHex(row.BreakableColor);
        var material = new Material("Breakable", color);
        foreach (var o in row.Breakables)
        {
            var go = scene.CreateObject($"Breakable {++n}");
            go.Layer = PhysicsLayers.Breakable;
            go.Transform.Position = GameContent.ToVector(o.Position);
            var size = GameContent.ToVector(o.Size);
            var r = go.AddComponent<MeshRenderer>();
            r.Shape = ShapeNames.Parse(o.Shape);
            r.Size = size;
            r.Material = material;
            r.CastsShadow = true;
            ArenaScene.AddSolid(go, r.Shape, size);
            // Debris is made per obstacle because size and colour vary, whereas all boxes share
            // one broken box.
            go.AddComponent<DestroyedObstacle>().destroyedPrefab = kit.Debris($"Broken {go.Name}", size, color);
        }

        foreach (var b in row.Bonuses)
        {
            scene.Instantiate(kit.Lying(b.Kind), GameContent.ToVector(b.Position), Quaternion.Identity);
        }
    }
}
