using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Content;

/// <summary>The menu: for now a title and a play button that loads an arena.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 3, -7);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        cam.AddComponent<Camera>();

        var floor = scene.CreateObject("Floor");
        floor.Transform.LocalScale = new Vector3(12, 0.2f, 12);
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        floor.AddComponent<MeshRenderer>().Material = new Material("floor", new Color(58, 90, 120));

        var canvas = UiKit.ScreenCanvas(scene, "Menu Canvas");
        UiKit.Label(scene, "Title", canvas.Transform, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(800, 120), "RINGFALL", 96);
        UiKit.Button(scene, "Play Button", canvas.Transform, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(320, 90), "PLAY",
            () => scene.Runtime.LoadScene(scene.Runtime.Random.Range(SceneList.FirstArena, SceneList.LastArena + 1)));
    }
}
