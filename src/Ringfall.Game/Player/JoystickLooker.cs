using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Player;

/// <summary>
/// Turns its object every physics step to face <see cref="target"/>, with the world's up as up. Sitting on the
/// stick's centre and facing its handle, both in one plane of constant z, it reads a yaw of exactly 90 (handle
/// to the right) or 270 (to the left), and its pitch carries the stick's direction. Only the player's mesh reads
/// it, to turn for the picture, so frames nobody draws leave it as it is.
/// </summary>
/// <remarks>Runs before the player's mesh reads it, so the mesh turns in the same step as the stick.</remarks>
[ExecutionOrder(-50)]
public sealed class JoystickLooker : Behaviour
{
    // Below this share of the distance across, facing with the world's up has no yaw of its own.
    private const float StraightUpOrDown = 1e-12f;

    public GameObject? target;

    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    [PictureOnly]
    protected override void FixedUpdate()
    {
        if (!Runtime.FramesDrawn || !target.Alive())
        {
            return;
        }
        var aim = target.Transform.Position;
        var dir = aim - Transform.Position;
        if (dir.X * dir.X + dir.Z * dir.Z < StraightUpOrDown * dir.LengthSquared())
        {
            // A handle straight above or below the centre (keys, an exact vertical drag) takes the reading its
            // neighbours a hair to the right would give; those a hair to the left turn the mesh the same way.
            Transform.Rotation = Rotations.FromEuler(dir.Y > 0 ? 270 : 90, 90, 0);
            return;
        }
        Transform.LookAt(aim, Vector3.UnitY);
    }
}
