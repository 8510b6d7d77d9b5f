using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Match;

/// <summary>
/// The safe area's horizontal bounds, centre and radius, read from its volume's world box at every read, so
/// they follow the shrinking zone. The enemies draw their wandering points from these values.
/// </summary>
/// <remarks>Registers when created, before any start-up step can ask for the values.</remarks>
public sealed class SafeZone : Behaviour
{
    /// <summary>The last safe zone created; empty once its arena is left.</summary>
    public static SafeZone? safeZone;

    public Collider? meshVolume;

    public static float minX => Box.Min.X;
    public static float maxX => Box.Max.X;
    public static float minZ => Box.Min.Z;
    public static float maxZ => Box.Max.Z;

    /// <summary>The box's maximum x less 3: a radius only for a zone centred on x = 0, which every arena is.</summary>
    public static float Radius => Box.Max.X - 3f;

    public static Vector3 Center => Box.Center;

    // Every arena holds one; without it the values read as an empty box at the origin.
    private static Bounds Box => safeZone.Alive() && safeZone.meshVolume.Alive() ? safeZone.meshVolume.Bounds : default;

    protected override void Awake() => safeZone = this;
}
