using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Content;

/// <summary>
/// The painted marks of an arena's floor: flat shapes with no collider just above its top and below the blob
/// shadows, so they neither change the walkable floor nor hide a shadow.
/// </summary>
public static class ArenaFloor
{
    public const string Stripes = "stripes";
    public const string Checker = "checker";
    public const string Grid = "grid";

    public static readonly string[] Kinds = [Stripes, Checker, Grid];

    private const float Thickness = 0.008f;
    private const float LineWidth = 0.14f;

    public static void Build(Scene scene, float size, FloorPatternRow pattern)
    {
        var material = new Material("Floor Mark", Color.FromHex(pattern.Color)) { Unlit = pattern.Glow };
        var half = size / 2;
        // Whole tiles only, centred, so the pattern meets the walls the same on every side.
        var count = Math.Max(1, (int)(size / pattern.Tile));
        var span = count * pattern.Tile;
        var from = -span / 2;
        switch (pattern.Kind)
        {
            case Stripes:
                for (var i = 1; i < count; i += 2)
                {
                    Mark(scene, material, new Vector3(0, 0, from + (i + 0.5f) * pattern.Tile), new Vector2(size, pattern.Tile));
                }
                break;
            case Checker:
                for (var x = 0; x < count; x++)
                {
                    for (var z = (x + 1) % 2; z < count; z += 2)
                    {
                        Mark(scene, material, new Vector3(from + (x + 0.5f) * pattern.Tile, 0, from + (z + 0.5f) * pattern.Tile),
                            new Vector2(pattern.Tile, pattern.Tile));
                    }
                }
                break;
            default:
                for (var i = 1; i < count; i++)
                {
                    var at = from + i * pattern.Tile;
                    Mark(scene, material, new Vector3(at, 0, 0), new Vector2(LineWidth, 2 * half));
                    Mark(scene, material, new Vector3(0, 0, at), new Vector2(2 * half, LineWidth));
                }
                break;
        }
    }

    private static void Mark(Scene scene, Material material, Vector3 at, Vector2 size)
    {
        var go = scene.CreateObject("Floor Mark");
        go.Transform.Position = at + new Vector3(0, Thickness / 2, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.Size = new Vector3(size.X, Thickness, size.Y);
        r.Material = material;
    }
}
