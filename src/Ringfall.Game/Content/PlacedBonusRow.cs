namespace Ringfall.Game.Content;

/// <summary>A bonus of a kind lying on the floor at a spot.</summary>
public sealed record PlacedBonusRow(string Kind, float[] Position);
