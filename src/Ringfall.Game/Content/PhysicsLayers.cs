using Ringfall.Engine.Physics;
using Ringfall.Game.Pickups;

namespace Ringfall.Game.Content;

/// <summary>
/// The game's object layers, one per role a volume plays in an arena, and which of them meet. Two layers meet
/// where solids have to collide (the player's controller and thrown pieces against the arena, the pieces against
/// each other) or where someone listens to the contact: blades hurt bodies, open up fleeing on combatants and break
/// boxes and breakable obstacles; the zone tells bodies they are in or out; detection ranges see combatants, boxes
/// and pickable bonuses; bonuses are picked by combatants. Nothing else meets, so the trigger pass never tests a
/// detection range against the floor or a blade against another blade. Detection ranges do not see fresh pick-ups,
/// so a drop comes into range only once it can be picked, and fresh pick-ups do not collide with each other: a
/// death's four drops start in one spot and are thrown apart. Layer 0, where nothing of an arena stands, still
/// meets everything.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;

    /// <summary>The floor, the walls and the obstacles that do not break.</summary>
    public const int Arena = 1;

    public const int Box = 2;

    /// <summary>Obstacles that break when a blade touches them.</summary>
    public const int Breakable = 3;

    /// <summary>The player's root, with its character controller.</summary>
    public const int Player = 4;

    /// <summary>An enemy's root, with its own volume.</summary>
    public const int Enemy = 5;

    /// <summary>The body volume on a combatant's child, which blades hurt and the zone tells in or out.</summary>
    public const int Body = 6;

    public const int Blade = 7;
    public const int Detection = 8;
    public const int Zone = 9;

    /// <summary>The pieces of broken boxes and obstacles.</summary>
    public const int Debris = 10;

    private static readonly int[] s_content =
        [Arena, Box, Breakable, Player, Enemy, Body, Blade, Detection, Zone, Debris, Bonus.PickableLayer, Bonus.FreshLayer];

    public static void Configure(LayerMatrix matrix)
    {
        matrix.Reset();
        foreach (var a in s_content)
        {
            foreach (var b in s_content)
            {
                matrix.SetMeet(a, b, false);
            }
        }
        // Solids that collide.
        int[] ground = [Arena, Box, Breakable];
        foreach (var solid in ground)
        {
            Meet(matrix, solid, Player, Debris, Bonus.PickableLayer, Bonus.FreshLayer);
        }
        Meet(matrix, Debris, Player, Debris, Bonus.PickableLayer, Bonus.FreshLayer);
        Meet(matrix, Bonus.PickableLayer, Player, Bonus.PickableLayer, Bonus.FreshLayer);
        Meet(matrix, Bonus.FreshLayer, Player);

        // Contacts that someone listens to.
        Meet(matrix, Blade, Body, Player, Enemy, Box, Breakable);
        Meet(matrix, Zone, Body);
        Meet(matrix, Detection, Player, Enemy, Box, Bonus.PickableLayer);
        Meet(matrix, Enemy, Bonus.PickableLayer, Bonus.FreshLayer);
    }

    private static void Meet(LayerMatrix matrix, int layer, params int[] others)
    {
        foreach (var other in others)
        {
            matrix.SetMeet(layer, other, true);
        }
    }
}
