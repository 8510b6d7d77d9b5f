using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Player;

namespace Ringfall.Game.Content;

/// <summary>
/// The arena's camera: high behind the player, looking down at it, following at a fixed offset. Near enough that
/// the fighters and their stats read clearly, far enough that the blades of those closing in are in view.
/// </summary>
public static class ArenaCamera
{
    public static readonly Vector3 Offset = new(0, 13, -9.5f);

    /// <summary>The point it looks at, above the player's feet: the middle of the body, so its stats fit in view.</summary>
    public static readonly Vector3 Aim = new(0, 1.2f, 0);

    public static Camera Build(Scene scene, GameObject? player, Vector3 start)
    {
        var go = scene.CreateObject("Main Camera");
        go.Transform.Position = start + Offset;
        go.Transform.Rotation = Rotations.LookRotation(Aim - Offset, Vector3.UnitY);
        var camera = go.AddComponent<Camera>();
        camera.Background = new Color(24, 28, 44);
        go.AddComponent<CameraWidthFit>().FieldOfView = camera.FieldOfView;
        var follow = go.AddComponent<CameraFollow>();
        follow.target = player;
        follow.offset = Offset;
        return camera;
    }
}
