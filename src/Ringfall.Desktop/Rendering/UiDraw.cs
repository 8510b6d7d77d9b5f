using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>One 2D draw call of the UI, as <see cref="Draw2D"/> passed it to the library (kept only when recording).</summary>
internal readonly record struct UiDraw(UiDrawKind Kind, Rectangle Rect, float Roundness, float Thickness, Vector2 A, Vector2 B, Vector2 C,
    float Size, int CodePoint, Font Font, Raylib_cs.Color Color, Rectangle Source = default, Texture2D Texture = default);
