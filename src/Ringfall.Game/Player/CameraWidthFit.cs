using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Player;

/// <summary>
/// Keeps at least a 16:9 window's width of the arena in view: a narrower window widens the camera's vertical
/// angle instead of cutting off the fighters at the sides. Wider windows simply see more. Past
/// <see cref="MaxFieldOfView"/> the picture's edges stretch more than the width is worth, so a tall, narrow
/// window stops there and sees the player's near surroundings rather than the whole width.
/// </summary>
public sealed class CameraWidthFit : Behaviour
{
    public const float ReferenceAspect = 16f / 9f;
    public const float MaxFieldOfView = 80f;

    /// <summary>The vertical angle, in degrees, at the reference shape and wider.</summary>
    public float FieldOfView { get; set; } = 50f;

    protected override void LateUpdate()
    {
        var camera = GetComponent<Camera>();
        var screen = Runtime.Screen;
        if (camera is null || screen.Width <= 0 || screen.Height <= 0)
        {
            return;
        }
        camera.FieldOfView = For((float)screen.Width / screen.Height, FieldOfView);
    }

    /// <summary>The vertical angle that shows as much width at <paramref name="aspect"/> as <paramref name="fieldOfView"/> does at 16:9.</summary>
    public static float For(float aspect, float fieldOfView)
    {
        if (aspect >= ReferenceAspect)
        {
            return fieldOfView;
        }
        var half = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f) * ReferenceAspect / aspect;
        return MathF.Min(MaxFieldOfView, 2f * MathF.Atan(half) * 180f / MathF.PI);
    }
}
