namespace Ringfall.Game.Content;

/// <summary>
/// A primitive of a blade's model, placed in the blade's own space: x runs from the end towards the hub (+) to the
/// tip (−). A part with a turn is sized in its turned frame. Glowing parts ignore the light.
/// </summary>
public sealed record WeaponPart(string Shape, float[] At, float[] Size, string Color, float[]? Turn = null, bool Glow = false);
