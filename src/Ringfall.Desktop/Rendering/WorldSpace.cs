using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The engine's world is left-handed (x right, y up, z forward); the renderer's is right-handed. Everything
/// that crosses over is mirrored in z, so the camera's right stays the screen's right.
/// </summary>
internal static class WorldSpace
{
    /// <summary>diag(1, 1, −1): flips z; its own inverse.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRender(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>
    /// The model matrix the mesh draw call expects for an engine world matrix (row-vector convention):
    /// mirrored, then transposed into the column-vector layout of the native side.
    /// </summary>
    public static Matrix4x4 ToRenderModel(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * Mirror);

    /// <summary>A perspective camera at an engine pose; <paramref name="fieldOfView"/> is vertical, in degrees.</summary>
    public static Camera3D ToRenderCamera(Vector3 position, Vector3 forward, Vector3 up, float fieldOfView)
    {
        var eye = ToRender(position);
        return new Camera3D
        {
            Position = eye,
            Target = eye + ToRender(forward),
            Up = ToRender(up),
            FovY = fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Where an engine world point lands in a viewport of the given size (pixels, y down); null when the point
    /// is behind the camera or nearer than <paramref name="near"/>.
    /// </summary>
    public static Vector2? Project(Vector3 enginePoint, Vector3 cameraPosition, Vector3 cameraForward, Camera3D camera,
        int width, int height, float near)
    {
        if (Vector3.Dot(enginePoint - cameraPosition, cameraForward) < near)
        {
            return null;
        }
        return Raylib.GetWorldToScreenEx(ToRender(enginePoint), camera, width, height);
    }
}
