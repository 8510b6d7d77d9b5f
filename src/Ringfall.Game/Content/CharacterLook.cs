using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Content;

/// <summary>
/// The character's visible parts from primitives: a body and a head with a face (a capsule and a sphere unless the
/// skin picks other shapes), in a skin's colours and with its accessories. The first renderer of each part is its own shape, the one a hit flashes.
/// A part can also be made as an empty slot at its place and dressed later, so a combatant carries every skin's
/// slots but builds only the skin it shows.
/// </summary>
public static class CharacterLook
{
    private static readonly Material s_eye = new("Eye", new Color(28, 30, 40));
    private static readonly Vector3 s_bodyAt = new(0, 1.15f, 0);
    private static readonly Vector3 s_bodySize = new(0.8f, 1.1f, 0.8f);
    private static readonly Vector3 s_headAt = new(0, 2.0f, 0);
    private static readonly Vector3 s_headSize = new(0.75f, 0.75f, 0.75f);

    public static GameObject Body(Scene scene, GameObject parent, string name, SkinLook look) =>
        DressBody(BodySlot(scene, parent, name), look);

    public static GameObject Head(Scene scene, GameObject parent, string name, SkinLook look) =>
        DressHead(HeadSlot(scene, parent, name), look);

    /// <summary>A body's place with nothing in it yet.</summary>
    public static GameObject BodySlot(Scene scene, GameObject parent, string name) => Slot(scene, parent, name, s_bodyAt);

    /// <summary>A head's place with nothing in it yet.</summary>
    public static GameObject HeadSlot(Scene scene, GameObject parent, string name) => Slot(scene, parent, name, s_headAt);

    /// <summary>Fills a body slot with the body of <paramref name="look"/>.</summary>
    public static GameObject DressBody(GameObject slot, SkinLook look)
    {
        Dress(slot, look.BodyShape, s_bodySize, look.BodyColor);
        ModelParts.Build(slot, look.BodyParts, look.BodyMaterials, static _ => false);
        return slot;
    }

    /// <summary>Fills a head slot with the head and face of <paramref name="look"/>.</summary>
    public static GameObject DressHead(GameObject slot, SkinLook look)
    {
        Dress(slot, look.HeadShape, s_headSize, look.HeadColor);
        foreach (var x in (ReadOnlySpan<float>)[-0.13f, 0.13f])
        {
            var eye = slot.AddComponent<MeshRenderer>();
            eye.Shape = PrimitiveShape.Sphere;
            eye.Offset = new Vector3(x, 0.07f, 0.31f);
            eye.Size = new Vector3(0.11f, 0.13f, 0.11f);
            eye.Material = s_eye;
        }
        ModelParts.Build(slot, look.HeadParts, look.HeadMaterials, static _ => false);
        return slot;
    }

    /// <summary>A shadow-casting primitive at a local point of <paramref name="parent"/>, with a material of its own.</summary>
    public static MeshRenderer Part(Scene scene, GameObject parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Color color) =>
        Dress(Slot(scene, parent, name, at), shape, size, color);

    private static GameObject Slot(Scene scene, GameObject parent, string name, Vector3 at)
    {
        var go = scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = at;
        return go;
    }

    private static MeshRenderer Dress(GameObject go, PrimitiveShape shape, Vector3 size, Color color)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Material = new Material(go.Name, color);
        r.CastsShadow = true;
        return r;
    }
}
