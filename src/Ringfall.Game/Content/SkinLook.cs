/*
 * Turns one authored skin row into ready values, once, in the constructor: hex strings become
 * colours, shape names become enum values, and each accessory list gets its own material array.
 */
using Ringfall.Engine.Rendering;

namespace Ringfall.Game.Content;

/// <summary>How one skin is built: its two colours and its accessories with their shared materials.</summary>
public sealed class SkinLook
{
    public SkinLook(SkinRow row)
    {
        Name = row.Name;
        HeadColor = Color.FromHex(row.Head);
        BodyColor = Color.FromHex(row.Body);
        // Without a name the head is a sphere; otherwise case is ignored, so "capsule" gives
        // Capsule, and an unknown name throws out of the constructor.
        HeadShape = row.HeadShape is null ? PrimitiveShape.Sphere : Enum.Parse<PrimitiveShape>(row.HeadShape, ignoreCase: true);
        BodyShape = row.BodyShape is null ? PrimitiveShape.Capsule : Enum.Parse<PrimitiveShape>(row.BodyShape, ignoreCase: true);
        HeadParts = row.HeadParts ?? [];
        BodyParts = row.BodyParts ?? [];
        // Needs the part lists set above, where a null list has already become an empty one.
        HeadMaterials = ModelParts.Materials(row.Name + " Head", HeadParts);
        BodyMaterials = ModelParts.Materials(row.Name + " Body", BodyParts);
    }

    public string Name { get; }
    public Color HeadColor { get; }
    public Color BodyColor { get; }
    public PrimitiveShape HeadShape { get; }
    public PrimitiveShape BodyShape { get; }
    public IReadOnlyList<ModelPart> HeadParts { get; }
    public IReadOnlyList<ModelPart> BodyParts { get; }
    public Material[] HeadMaterials { get; }
    public Material[] BodyMaterials { get; }
}
