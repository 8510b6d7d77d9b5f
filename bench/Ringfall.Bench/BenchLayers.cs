using Ringfall.Engine.Physics;

namespace Ringfall.Bench;

/// <summary>The layers of a game arena and which of them meet, as content would set them.</summary>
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

    public static void Apply(LayerMatrix matrix)
    {
        int[] all = [Arena, Blade, Body, Pickup, Detection, Box, Drop, Zone];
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
        matrix.SetMeet(Pickup, Drop, true);
        matrix.SetMeet(Detection, Pickup, true);
        matrix.SetMeet(Detection, Box, true);
        matrix.SetMeet(Detection, Drop, true);
        matrix.SetMeet(Drop, Arena, true);
        matrix.SetMeet(Drop, Box, true);
        matrix.SetMeet(Drop, Drop, true);
    }
}
