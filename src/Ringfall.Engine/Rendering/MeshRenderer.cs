using System.Numerics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Rendering;

/// <summary>Draws a primitive with a material at its object's world pose. Switch it with <see cref="Behaviour.Enabled"/>.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>Size of the primitive in the object's local units, before the object's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset of the primitive's centre in the object's local space.</summary>
    public Vector3 Offset { get; set; }

    public Material Material { get; set; } = new("default", Color.White);

    /// <summary>Whether a soft blob shadow is drawn under it on the floor.</summary>
    public bool CastsShadow { get; set; }

    /// <summary>The world matrix of the unit primitive (row-vector convention).</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorld;
}
