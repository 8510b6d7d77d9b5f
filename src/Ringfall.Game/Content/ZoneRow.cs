namespace Ringfall.Game.Content;

/// <summary>An arena's shrinking zone: its width at the start, its shrink per physics step and the width it stops at.</summary>
public sealed record ZoneRow(float Size, float Step, float MinWidth);
