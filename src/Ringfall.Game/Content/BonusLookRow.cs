namespace Ringfall.Game.Content;

/// <summary>How one bonus kind looks: a primitive of a size and colour, tipped <paramref name="Tilt"/> degrees about x (a coin stands on its rim).</summary>
public sealed record BonusLookRow(string Kind, string Shape, string Color, float[] Size, float Tilt = 0);
