using Ringfall.Engine.Physics;
using Ringfall.Game.Pickups;

namespace Ringfall.Game.Content;

/// <summary>
/// The game's object layers. Everything lives on layer 0 except enemies' detection ranges and fresh pick-ups.
/// Detection ranges do not see each other (nothing to learn there) nor fresh pick-ups, so a drop comes into range
/// only once it can be picked. Fresh pick-ups do not collide with each other: a death's four drops start in one
/// spot and are thrown apart, which they could not be while they stood in each other's way.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int Detection = 8;

    public static void Configure(LayerMatrix matrix)
    {
        matrix.Reset();
        matrix.SetMeet(Detection, Detection, false);
        matrix.SetMeet(Detection, Bonus.FreshLayer, false);
        matrix.SetMeet(Bonus.FreshLayer, Bonus.FreshLayer, false);
    }
}
