using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Content;

/// <summary>
/// The character's visible parts from primitives: a capsule body and a round head, in a skin's colours. A part can
/// also be made as an empty slot at its place and dressed later, so a character carries every skin's slots but
/// builds only the skin it shows.
/// </summary>
public static class CharacterLook
{
    private static readonly Vector3 s_bodyAt = new(0, 1.15f, 0);
    private static readonly Vector3 s_bodySize = new(0.8f, 1.1f, 0.8f);
    private static readonly Vector3 s_headAt = new(0, 2.0f, 0);
    private static readonly Vector3 s_headSize = new(0.75f, 0.75f, 0.75f);

    public static GameObject Body(Scene scene, GameObject parent, string name, Color color) =>
        Part(scene, parent, name, PrimitiveShape.Capsule, s_bodyAt, s_bodySize, color).GameObject;

    public static GameObject Head(Scene scene, GameObject parent, string name, Color color) =>
        Part(scene, parent, name, PrimitiveShape.Sphere, s_headAt, s_headSize, color).GameObject;

    /// <summary>A body's place with nothing in it yet.</summary>
    public static GameObject BodySlot(Scene scene, GameObject parent, string name) => Slot(scene, parent, name, s_bodyAt);

    /// <summary>A head's place with nothing in it yet.</summary>
    public static GameObject HeadSlot(Scene scene, GameObject parent, string name) => Slot(scene, parent, name, s_headAt);

    /// <summary>Fills a slot made by <see cref="BodySlot"/> with the body it stands for.</summary>
    public static MeshRenderer DressBody(GameObject slot, Color color) => Dress(slot, PrimitiveShape.Capsule, s_bodySize, color);

    /// <summary>Fills a slot made by <see cref="HeadSlot"/> with the head it stands for.</summary>
    public static MeshRenderer DressHead(GameObject slot, Color color) => Dress(slot, PrimitiveShape.Sphere, s_headSize, color);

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
