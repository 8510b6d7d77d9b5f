using System.Numerics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Content;

/// <summary>Spins its object about the vertical axis: the menu's showcase and its blade ring.</summary>
public sealed class Turntable : Behaviour
{
    public float DegreesPerSecond { get; set; } = 30f;

    private YawTurn _spin;

    protected override void Update() => Transform.Rotate(_spin.For(DegreesPerSecond * Time.DeltaTime));
}
