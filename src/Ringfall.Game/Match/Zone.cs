using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Match;

/// <summary>The shrinking zone: narrows on x and z every physics step until x reaches its minimum width.</summary>
public sealed class Zone : Behaviour
{
    public float step = 0.1f;
    public float minWidth;

    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void FixedUpdate()
    {
        var scale = Transform.LocalScale;
        // Only x is compared: z keeps shrinking with it whatever its own size.
        if (scale.X > minWidth)
        {
            Transform.LocalScale = new System.Numerics.Vector3(scale.X - step, scale.Y, scale.Z - step);
        }
    }
}
