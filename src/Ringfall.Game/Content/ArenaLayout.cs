namespace Ringfall.Game.Content;

/// <summary>One arena as authored in arenas.json: colours, size, start points and obstacles.</summary>
public sealed record ArenaLayout(
    string Name,
    string Floor,
    string Wall,
    string Obstacle,
    float Size,
    float[] Player,
    float[][] Enemies,
    ObstacleRow[] Obstacles);
