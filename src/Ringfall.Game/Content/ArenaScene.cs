using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Content;

/// <summary>An arena: floor, walls, a few shapes, the camera and the in-round labels.</summary>
public static class ArenaScene
{
    public static void Build(Scene scene, int index)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 14, -12);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();

        Box(scene, "Floor", new Vector3(0, -0.25f, 0), new Vector3(30, 0.5f, 30), new Color(86, 130, 90));
        Box(scene, "Wall N", new Vector3(0, 1, 15), new Vector3(30, 2, 1), new Color(120, 110, 100));
        Box(scene, "Wall S", new Vector3(0, 1, -15), new Vector3(30, 2, 1), new Color(120, 110, 100));
        Box(scene, "Wall E", new Vector3(15, 1, 0), new Vector3(1, 2, 30), new Color(120, 110, 100));
        Box(scene, "Wall W", new Vector3(-15, 1, 0), new Vector3(1, 2, 30), new Color(120, 110, 100));

        Shape(scene, "Sphere", PrimitiveShape.Sphere, new Vector3(-4, 1, 2), new Color(230, 57, 70));
        Shape(scene, "Cylinder", PrimitiveShape.Cylinder, new Vector3(0, 1, 3), new Color(69, 123, 157));
        Shape(scene, "Capsule", PrimitiveShape.Capsule, new Vector3(4, 1, 2), new Color(255, 183, 3));
        Shape(scene, "Cone", PrimitiveShape.Cone, new Vector3(2, 0.5f, -3), new Color(168, 218, 220));

        var canvas = UiKit.ScreenCanvas(scene, "Game Canvas");
        UiKit.Label(scene, "Arena Label", canvas.Transform, new Vector2(0.5f, 0.06f), Vector2.Zero, new Vector2(600, 60), $"Arena {index}", 40);
    }

    private static void Box(Scene scene, string name, Vector3 pos, Vector3 size, Color color)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = pos;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>().Material = new Material(name, color);
    }

    private static void Shape(Scene scene, string name, PrimitiveShape shape, Vector3 pos, Color color)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = new Material(name, color);
        r.CastsShadow = true;
    }
}
