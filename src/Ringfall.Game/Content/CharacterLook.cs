using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Content;

/// <summary>
/// The character's visible parts from primitives: a capsule body and a round head with a face, in a skin's
/// colours and with its accessories. The first renderer of each part is its own shape, the one a hit flashes.
/// </summary>
public static class CharacterLook
{
    private static readonly Material s_eye = new("Eye", new Color(28, 30, 40));

    public static GameObject Body(Scene scene, GameObject parent, string name, SkinLook look)
    {
        var body = Part(scene, parent, name, PrimitiveShape.Capsule, new Vector3(0, 1.15f, 0), new Vector3(0.8f, 1.1f, 0.8f), look.BodyColor).GameObject;
        ModelParts.Build(body, look.BodyParts, look.BodyMaterials, static _ => false);
        return body;
    }

    public static GameObject Head(Scene scene, GameObject parent, string name, SkinLook look)
    {
        var head = Part(scene, parent, name, PrimitiveShape.Sphere, new Vector3(0, 2.0f, 0), new Vector3(0.75f, 0.75f, 0.75f), look.HeadColor).GameObject;
        foreach (var x in (ReadOnlySpan<float>)[-0.13f, 0.13f])
        {
            var eye = head.AddComponent<MeshRenderer>();
            eye.Shape = PrimitiveShape.Sphere;
            eye.Offset = new Vector3(x, 0.07f, 0.31f);
            eye.Size = new Vector3(0.11f, 0.13f, 0.11f);
            eye.Material = s_eye;
        }
        ModelParts.Build(head, look.HeadParts, look.HeadMaterials, static _ => false);
        return head;
    }

    /// <summary>A shadow-casting primitive at a local point of <paramref name="parent"/>, with a material of its own.</summary>
    public static MeshRenderer Part(Scene scene, GameObject parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Color color)
    {
        var go = scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Material = new Material(name, color);
        r.CastsShadow = true;
        return r;
    }
}
