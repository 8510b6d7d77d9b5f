using System.Numerics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Player;

/// <summary>
/// Keeps the camera at a fixed world offset from the player after every frame, at once and without turning it.
/// Once the player's object is gone the camera stays where it was.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public GameObject? target;
    public Vector3 offset;
    public bool isPlayerAlive;

    protected override void Start() => isPlayerAlive = true;

    protected override void LateUpdate()
    {
        if (!isPlayerAlive)
        {
            return;
        }
        if (!target.Alive())
        {
            isPlayerAlive = false;
            return;
        }
        try
        {
            Transform.Position = target.Transform.Position + offset;
        }
        catch (Exception)
        {
            // Following is best effort: whatever goes wrong, the camera just stops where it is.
            isPlayerAlive = false;
        }
    }
}
