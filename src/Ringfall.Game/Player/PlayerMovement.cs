using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Player;

/// <summary>Drives the player with the on-screen stick at its cart's speed; the round's end freezes it.</summary>
/// <remarks>Starts before the round, so a round that ends during start-up freezes a player that has already started.</remarks>
[ExecutionOrder(-150)]
public sealed class PlayerMovement : Behaviour
{
    /// <summary>Downward speed added every frame; rebuilt each frame, so it only keeps the cart pressed to the ground.</summary>
    public const float DownPush = 100f;

    public Joystick? joystick;
    public CharacterController? controller;
    public float Speed;
    public Vector3 moveDirection;
    public bool canMove;
    public List<Floater> floaters = [];

    protected override void Start()
    {
        controller = GetComponent<CharacterController>();
        canMove = true;
        var data = Scene.FindFirst<FloatersData>();
        floaters = data?.Floaters ?? [];
        var cart = Settings.GetInt(PrefsKeys.CurrentFloaterID);
        // The shop only stores carts that exist; a scene without its cart list leaves the player standing.
        Speed = data is not null && cart >= 0 && cart < floaters.Count ? floaters[cart].Speed * data.multipler : 0;
    }

    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var h = joystick?.Horizontal ?? 0;
        var v = joystick?.Vertical ?? 0;
        moveDirection = Transform.TransformDirection(new Vector3(h, 0, v)) * Speed;
        moveDirection.Y -= DownPush * dt;
        if (canMove && controller is not null)
        {
            controller.Move(moveDirection * dt);
        }
    }
}
