using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Content;

/// <summary>The character's visible parts from primitives: a capsule body and a round head, in a skin's colours.</summary>
public static class CharacterLook
{
    public static GameObject Body(Scene scene, GameObject parent, string name, Color color) =>
        Part(scene, parent, name, PrimitiveShape.Capsule, new Vector3(0, 1.15f, 0), new Vector3(0.8f, 1.1f, 0.8f), color).GameObject;

    public static GameObject Head(Scene scene, GameObject parent, string name, Color color) =>
        Part(scene, parent, name, PrimitiveShape.Sphere, new Vector3(0, 2.0f, 0), new Vector3(0.75f, 0.75f, 0.75f), color).GameObject;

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
