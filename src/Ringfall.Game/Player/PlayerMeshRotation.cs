using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Player;

/// <summary>
/// Turns the player's visible mesh towards the heading the stick's looker gives, every physics step. Only
/// readings of exactly 90 or 270 degrees of yaw carry a heading; any other leaves the mesh as it is. The mesh holds
/// nothing the game meets (no volume, no blade), so frames nobody draws leave it unturned.
/// </summary>
public sealed class PlayerMeshRotation : Behaviour
{
    public GameObject? looker;
    public GameObject? objectToRotate;
    public float offset;
    public float RotationSpeed;

    protected override void Start()
    {
        if (looker is null)
        {
            looker = Scene.FindFirst<JoystickLooker>()?.GameObject;
        }
    }

    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    [PictureOnly]
    protected override void FixedUpdate()
    {
        if (!Runtime.FramesDrawn || !looker.Alive() || !objectToRotate.Alive())
        {
            return;
        }
        var angles = looker.Transform.EulerAngles;
        System.Numerics.Quaternion target;
        if (angles.Y == 90f)
        {
            target = Rotations.FromEuler(0, angles.X - 90 + offset, angles.Z);
        }
        else if (angles.Y == 270f)
        {
            target = Rotations.FromEuler(0, -(angles.X - 90 + offset), -angles.Z);
        }
        else
        {
            return;
        }
        var mesh = objectToRotate.Transform;
        mesh.Rotation = Rotations.Nlerp(mesh.Rotation, target, RotationSpeed * Time.DeltaTime);
    }
}
