namespace Ringfall.Game.Content;

/// <summary>
/// One arena as authored in arenas.json: colours, size, the player's start points (one is drawn per round), the
/// enemies' places (one enemy each), obstacles, the inner walls, the floor's pattern, the zone's timing and the
/// enemy balancer. An arena without a zone or balancer row takes the game's defaults.
/// </summary>
public sealed record ArenaLayout(
    string Name,
    string Floor,
    string Wall,
    string Obstacle,
    float Size,
    float[][] PlayerStarts,
    float[][] Enemies,
    ObstacleRow[] Obstacles,
    ObstacleRow[]? Walls = null,
    FloorPatternRow? Pattern = null,
    ZoneRow? Zone = null,
    BalancerRow? Balancer = null);
