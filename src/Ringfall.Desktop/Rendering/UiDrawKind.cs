/*
 * Tells which kind of Draw2D call a recorded UiDraw holds.
 */
namespace Ringfall.Desktop.Rendering;

internal enum UiDrawKind
{
    Rectangle,
    Rounded,
    RoundedLines,
    Circle,
    Triangle,
    Glyph,
    Texture,
    BeginTurn,
    EndTurn,
}
