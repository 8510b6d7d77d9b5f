namespace Ringfall.Game.Content;

/// <summary>
/// Marks painted on an arena's floor in a second colour, so speed and direction read at a glance:
/// "stripes" (bands across z), "checker" (tiles) or "grid" (thin lines), <paramref name="Tile"/> apart.
/// </summary>
public sealed record FloorPatternRow(string Kind, string Color, float Tile, bool Glow = false);
