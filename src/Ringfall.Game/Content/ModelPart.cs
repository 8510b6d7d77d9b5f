namespace Ringfall.Game.Content;

/// <summary>
/// A primitive of an authored model (a blade, a skin's accessory, a cart's fittings), placed in its owner's own
/// space. For a blade, x runs from the end towards the hub (+) to the tip (−). A part with a turn is sized in its
/// turned frame. Glowing parts ignore the light.
/// </summary>
public sealed record ModelPart(string Shape, float[] At, float[] Size, string Color, float[]? Turn = null, bool Glow = false);
