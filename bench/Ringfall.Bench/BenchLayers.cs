using Ringfall.Engine.Physics;

namespace Ringfall.Bench;

/// <summary>
/// The layers of a game arena and which of them meet, as content would set them: blades hit bodies and boxes,
/// the zone sees bodies, pick-up colliders see bonuses, detection ranges see combatants, boxes and bonuses,
/// and the solid pieces of drops collide with the arena, boxes and each other.
/// </summary>
public static class BenchLayers
{
    public const int Arena = 0;
    public const int Blade = 8;
    public const int Body = 9;
    public const int Pickup = 10;
    public const int Detection = 11;
    public const int Box = 12;
    public const int Drop = 13;
    public const int Zone = 14;
    public const int Bonus = 15;

    public static void Apply(LayerMatrix matrix)
    {
        int[] all = [Arena, Blade, Body, Pickup, Detection, Box, Drop, Zone, Bonus];
        foreach (var a in all)
        {
            foreach (var b in all)
            {
                matrix.SetMeet(a, b, false);
            }
        }
        matrix.SetMeet(Blade, Body, true);
        matrix.SetMeet(Blade, Box, true);
        matrix.SetMeet(Zone, Body, true);
        matrix.SetMeet(Pickup, Bonus, true);
        matrix.SetMeet(Detection, Pickup, true);
        matrix.SetMeet(Detection, Box, true);
        matrix.SetMeet(Detection, Bonus, true);
        matrix.SetMeet(Drop, Arena, true);
        matrix.SetMeet(Drop, Box, true);
        matrix.SetMeet(Drop, Drop, true);
    }
}
