using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Player;

/// <summary>Drives the player with the on-screen stick at its cart's speed; the round's end freezes it.</summary>
/// <remarks>Starts before the round, so a round that ends during start-up freezes a player that has already started.</remarks>
[ExecutionOrder(-150)]
public sealed class PlayerMovement : Behaviour
{
    public const float DownPush = 100f;

    public Joystick? joystick;
    public float Speed;
    public Vector3 moveDirection;
    public bool canMove;
    public List<Floater> floaters = [];

    /// <summary>Moves the player by a world-space step with collision (the character controller's move); when none is
    /// wired, a plain horizontal move.</summary>
    public Action<Vector3>? controller;

    protected override void Start()
    {
        canMove = true;
        var data = Scene.FindFirst<FloatersData>();
        floaters = data?.Floaters ?? [];
        var cart = Settings.GetInt(PrefsKeys.CurrentFloaterID);
        Speed = floaters.Count > cart ? floaters[cart].Speed * data!.multipler : 0;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var h = joystick?.Horizontal ?? 0;
        var v = joystick?.Vertical ?? 0;
        moveDirection = Transform.TransformDirection(new Vector3(h, 0, v)) * Speed;
        moveDirection.Y -= DownPush * dt;
        if (!canMove)
        {
            return;
        }
        var step = moveDirection * dt;
        if (controller is not null)
        {
            controller(step);
        }
        else
        {
            Transform.Position += step with { Y = 0 };
        }
    }
}
