using Ringfall.Game.Content;

namespace Ringfall.Game.Tests;

/// <summary>
/// A small open arena of the tests' own: 30 wide, five enemy places, three obstacles, the default zone and
/// balancer, no pick-ups. Tests built on it keep their numbers whatever the shipped arenas become.
/// </summary>
internal static class FixtureArena
{
    public static readonly ArenaLayout Layout = new(
        "Fixture Field", "#5E9E62", "#7A6B5D", "#C08552", 30,
        [[0, 0, -8], [-6, 0, -7], [6, 0, -7], [-2, 0, -2], [3, 0, -4]],
        [[-9, 0, 6], [9, 0, 6], [0, 0, 10], [-10, 0, -3], [10, 0, -4]],
        [
            new ObstacleRow("Box", [-5, 0.6f, 0], [1.2f, 1.2f, 1.2f]),
            new ObstacleRow("Box", [5, 0.6f, 1], [1.2f, 1.2f, 1.2f]),
            new ObstacleRow("Cylinder", [0, 0.8f, 4], [1.4f, 1.6f, 1.4f]),
        ]);
}
