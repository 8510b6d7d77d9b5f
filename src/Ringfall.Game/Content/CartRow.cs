namespace Ringfall.Game.Content;

/// <summary>
/// One cart as authored in carts.json: its figures, its deck's colour and length, its fittings (in the cart's own
/// space, the front towards +z) and whether it rolls on wheels.
/// </summary>
public sealed record CartRow(string Name, int HealPoints, float Speed, int Price, string Color, float Length,
    ModelPart[]? Parts = null, bool Wheels = true);
