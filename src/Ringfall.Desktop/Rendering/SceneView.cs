using System.Numerics;
using Raylib_cs;
using Ringfall.Engine.Rendering;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The main camera of a frame, ready for drawing: the render camera, its engine pose, and the 3D viewport
/// (which may be smaller than the window when the render scale is below 1).
/// </summary>
internal readonly struct SceneView
{
    public SceneView(Ringfall.Engine.Rendering.Camera camera, int viewportWidth, int viewportHeight, int windowWidth, int windowHeight)
    {
        var t = camera.Transform;
        Position = t.Position;
        Forward = t.Forward;
        Near = Math.Max(0.01f, camera.Near);
        Far = Math.Max(Near + 0.01f, camera.Far);
        Background = camera.Background;
        Camera = WorldSpace.ToRenderCamera(Position, Forward, t.Up, camera.FieldOfView);
        ViewportWidth = Math.Max(1, viewportWidth);
        ViewportHeight = Math.Max(1, viewportHeight);
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
    }

    public Camera3D Camera { get; }
    public Vector3 Position { get; }
    public Vector3 Forward { get; }
    public float Near { get; }
    public float Far { get; }
    public Ringfall.Engine.Rendering.Color Background { get; }
    public int ViewportWidth { get; }
    public int ViewportHeight { get; }
    public int WindowWidth { get; }
    public int WindowHeight { get; }

    /// <summary>
    /// Width over height of the picture: always the window's, so a smaller render target (whose sides need not
    /// keep the window's proportions) is stretched back to an undistorted image.
    /// </summary>
    public float Aspect => (float)WindowWidth / WindowHeight;

    /// <summary>An engine world point in window pixels (y down); null behind the camera.</summary>
    public Vector2? ToWindow(Vector3 enginePoint) =>
        WorldSpace.Project(enginePoint, Position, Forward, Camera, WindowWidth, WindowHeight, Near);

    public float DistanceSquared(Vector3 enginePoint) => Vector3.DistanceSquared(enginePoint, Position);
}
