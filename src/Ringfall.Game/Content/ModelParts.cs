using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Content;

/// <summary>Builds authored primitives onto an object: one renderer per part, a child of its own for a turned part.</summary>
public static class ModelParts
{
    /// <summary>One material per part, shared by every model built from the same parts.</summary>
    public static Material[] Materials(string name, IReadOnlyList<ModelPart> parts)
    {
        var materials = new Material[parts.Count];
        for (var i = 0; i < parts.Count; i++)
        {
            materials[i] = new Material($"{name} {i}", Color.FromHex(parts[i].Color)) { Unlit = parts[i].Glow };
        }
        return materials;
    }

    /// <param name="shadows">Which parts cast a blob shadow.</param>
    public static void Build(GameObject owner, IReadOnlyList<ModelPart> parts, Material[] materials, Func<int, bool> shadows)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var on = owner;
            var at = GameContent.ToVector(part.At);
            if (part.Turn is { Length: >= 3 } turn)
            {
                // A mesh has no turn of its own, so a turned part gets an object of its own.
                on = owner.Scene.CreateObject("Part", owner.Transform);
                on.Transform.LocalPosition = at;
                on.Transform.LocalEulerAngles = GameContent.ToVector(turn);
                at = Vector3.Zero;
            }
            var r = on.AddComponent<MeshRenderer>();
            r.Shape = ShapeNames.Parse(part.Shape);
            r.Offset = at;
            r.Size = GameContent.ToVector(part.Size);
            r.Material = materials[i];
            r.CastsShadow = shadows(i);
        }
    }
}
