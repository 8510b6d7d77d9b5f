namespace Ringfall.Game.Content;

/// <summary>One arena's breakables and loose bonuses: box spots on the floor, obstacles that break, bonuses lying about.</summary>
public sealed record ArenaPickupsRow(string BreakableColor, float[][] Boxes, ObstacleRow[] Breakables, PlacedBonusRow[] Bonuses);
