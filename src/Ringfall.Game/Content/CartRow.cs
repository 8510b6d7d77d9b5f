namespace Ringfall.Game.Content;

/// <summary>One cart as authored in carts.json.</summary>
public sealed record CartRow(string Name, int HealPoints, float Speed, int Price, string Color, float Length);
