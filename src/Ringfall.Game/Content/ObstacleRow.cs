namespace Ringfall.Game.Content;

/// <summary>A static piece of an arena: a primitive at a position with a size.</summary>
public sealed record ObstacleRow(string Shape, float[] Position, float[] Size);
