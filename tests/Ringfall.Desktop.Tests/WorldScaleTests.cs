using System.Numerics;
using Ringfall.Desktop.Rendering;
using Ringfall.Engine.Hosting;
using Ringfall.Game.Player;
using Camera = Ringfall.Engine.Rendering.Camera;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// Labels over the scene grow and shrink with it: whatever the window's shape, and so whatever angle the camera
/// widens to, a plate keeps the same size against the character under it.
/// </summary>
public class WorldScaleTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    [InlineData(600, 1000)] // the camera's angle is capped here
    [InlineData(480, 270)]
    public void A_plate_keeps_its_size_against_the_character_at_any_window_size(int width, int height)
    {
        var reference = PixelsPerUnitPerScale(1280, 720);
        Assert.Equal(1f, UiRenderer.WorldScale(ViewAt(1280, 720)), 3);

        var ratio = PixelsPerUnitPerScale(width, height) / reference;
        Assert.InRange(ratio, 0.99f, 1.01f);
    }

    /// <summary>How many pixels a character's metre takes, over how many a plate's reference pixel takes.</summary>
    private static float PixelsPerUnitPerScale(int width, int height)
    {
        var view = ViewAt(width, height);
        var foot = new Vector3(0, 0, 12);
        var head = foot + Vector3.UnitY;
        var metre = view.ToWindow(foot)!.Value.Y - view.ToWindow(head)!.Value.Y;
        return metre / UiRenderer.WorldScale(view);
    }

    private static SceneView ViewAt(int width, int height)
    {
        var host = new GameHost();
        host.Runtime.RegisterScene(0, "camera", _ => { });
        host.Load(0);
        var go = host.Runtime.ActiveScene.CreateObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = CameraWidthFit.For((float)width / height, 50f);
        return new SceneView(camera, width, height, width, height);
    }
}
