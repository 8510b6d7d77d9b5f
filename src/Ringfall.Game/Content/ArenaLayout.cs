namespace Ringfall.Game.Content;

/// <summary>One arena as authored in arenas.json: colours, size, the player's start points (one is drawn per round), the enemies' places and obstacles.</summary>
public sealed record ArenaLayout(
    string Name,
    string Floor,
    string Wall,
    string Obstacle,
    float Size,
    float[][] PlayerStarts,
    float[][] Enemies,
    ObstacleRow[] Obstacles);
