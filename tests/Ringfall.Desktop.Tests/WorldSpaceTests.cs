/*
 * Builds a camera in a throwaway game host, projects world points through a SceneView and compares
 * the window pixels with where the camera's own axes say the points lie. The projection tests get
 * their camera and view from one helper, which gives the view a viewport as large as the window.
 * The viewport test adds a second, differently sized view of the same camera, and the model matrix
 * test leaves the camera out and compares two routes from a local vertex to render space.
 */
using System.Numerics;
using Raylib_cs;
using Ringfall.Desktop.Rendering;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;
using Camera = Ringfall.Engine.Rendering.Camera;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// The engine's left-handed world against the renderer's right-handed one: what lies to the camera's right
/// must be drawn on the screen's right, above it above, and a shape's model matrix must put its vertices
/// where the engine says they are.
/// </summary>
public class WorldSpaceTests
{
    /// <summary>
    /// The window centre is therefore (640, 360), and window y grows downwards, so a point above
    /// the camera's axis must come out with y below 360.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    [Theory]
    [InlineData(0f, 0f)] // looking along +z
    [InlineData(0f, 90f)] // looking along +x
    [InlineData(0f, 200f)]
    [InlineData(50f, 0f)] // looking down on the arena, as the game camera does
    [InlineData(35f, 300f)]
    public void Points_right_of_and_above_the_camera_land_right_and_high_on_screen(float pitch, float yaw)
    {
        var (camera, view) = CameraAt(new Vector3(2, 10, -8), new Vector3(pitch, yaw, 0));
        var t = camera.Transform;
        // The points are laid out along the camera's own axes, so the same expectations hold for
        // whatever pitch and yaw a row gives.
        var ahead = t.Position + t.Forward * 10f;

        // ToWindow gives null for a point behind the camera. The points here lie 10 units ahead,
        // so unwrapping the result is valid.
        var right = view.ToWindow(ahead + t.Right * 2f)!.Value;
        var left = view.ToWindow(ahead - t.Right * 2f)!.Value;
        var up = view.ToWindow(ahead + t.Up * 2f)!.Value;
        var centre = view.ToWindow(ahead)!.Value;

        Assert.Equal(Width / 2f, centre.X, 1);
        Assert.Equal(Height / 2f, centre.Y, 1);
        // The margin of 50 pixels makes the side unmistakable: a mirrored axis would put the point
        // on the other side of the centre, not merely a little off.
        Assert.True(right.X > Width / 2f + 50, $"right point at x {right.X}");
        Assert.True(left.X < Width / 2f - 50, $"left point at x {left.X}");
        Assert.True(up.Y < Height / 2f - 50, $"upper point at y {up.Y}");
        Assert.Equal(Width / 2f, up.X, 1);
    }

    [Fact]
    public void World_x_is_the_screen_right_for_a_camera_looking_along_z()
    {
        // With no rotation the camera's axes are the world's, so this pins the handedness to world
        // coordinates without relying on Transform.Right or Transform.Up.
        var (_, view) = CameraAt(Vector3.Zero, Vector3.Zero);

        var plusX = view.ToWindow(new Vector3(3, 0, 10))!.Value;
        var plusY = view.ToWindow(new Vector3(0, 3, 10))!.Value;

        Assert.True(plusX.X > Width / 2f, $"+x drawn at x {plusX.X}");
        Assert.True(plusY.Y < Height / 2f, $"+y drawn at y {plusY.Y}");
    }

    [Fact]
    public void Points_behind_the_camera_have_no_screen_position()
    {
        var (camera, view) = CameraAt(new Vector3(0, 5, 0), new Vector3(0, 45, 0));

        Assert.Null(view.ToWindow(camera.Transform.Position - camera.Transform.Forward * 3f));
    }

    [Theory]
    [InlineData(Width / 2, Height / 2)]
    [InlineData(1200, 700)] // 100 per cent of 1280 × 720 in whole hundredths
    [InlineData(600, 350)] // 50 per cent: a little wider in proportion than the window
    public void A_smaller_render_viewport_still_reports_window_pixels(int viewportWidth, int viewportHeight)
    {
        var (camera, full) = CameraAt(Vector3.Zero, new Vector3(10, 30, 0));
        // Same camera and window as the full view; only the viewport differs. A result left in
        // viewport pixels would come out at about half the expected value for the 640 by 360 row.
        var half = new SceneView(camera, viewportWidth, viewportHeight, Width, Height);
        var point = camera.Transform.Position + camera.Transform.Forward * 6f + camera.Transform.Right * 1.5f;

        var a = full.ToWindow(point)!.Value;
        var b = half.ToWindow(point)!.Value;

        Assert.Equal(a.X, b.X, 1);
        Assert.Equal(a.Y, b.Y, 1);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(-0.5f, 0.25f, 0.5f)]
    [InlineData(1f, -2f, 3f)]
    public void The_model_matrix_puts_each_vertex_where_the_engine_places_it(float x, float y, float z)
    {
        var host = new GameHost();
        host.Runtime.RegisterScene(0, "empty", _ => { });
        host.Load(0);
        var parent = host.Runtime.ActiveScene.CreateObject("parent");
        parent.Transform.Position = new Vector3(4, 1, -2);
        // A turn about three axes, with the child's uneven scale, makes a transposed matrix or a
        // wrong multiplication order show up in the result.
        parent.Transform.EulerAngles = new Vector3(20, 130, 10);
        var child = host.Runtime.ActiveScene.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 2, 1);
        child.Transform.LocalScale = new Vector3(2, 0.5f, 3);
        // For (1, -2, 3) the child's scale gives (2, -1, 9) and its offset then (2, 1, 10) in the
        // parent's space, before the parent's turn and shift.
        var local = new Vector3(x, y, z);

        var engineWorld = child.Transform.TransformPoint(local);
        // The vertex goes in unconverted, so the matrix itself must carry both the object's
        // placement and the change of handedness.
        var drawn = Raymath.Vector3Transform(local, WorldSpace.ToRenderModel(child.Transform.LocalToWorld));

        var expected = WorldSpace.ToRender(engineWorld);
        Assert.Equal(expected.X, drawn.X, 4);
        Assert.Equal(expected.Y, drawn.Y, 4);
        Assert.Equal(expected.Z, drawn.Z, 4);
    }

    private static (Camera Camera, SceneView View) CameraAt(Vector3 position, Vector3 euler)
    {
        var host = new GameHost();
        host.Runtime.RegisterScene(0, "camera", _ => { });
        host.Load(0);
        var go = host.Runtime.ActiveScene.CreateObject("Main Camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        return (camera, new SceneView(camera, Width, Height, Width, Height));
    }
}
