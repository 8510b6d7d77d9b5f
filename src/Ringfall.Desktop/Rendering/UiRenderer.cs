using System.Numerics;
using Raylib_cs;
using Ringfall.Engine;
using Ringfall.Engine.UI;
using Rect = Ringfall.Engine.UI.Rect;
using RlColor = Raylib_cs.Color;
using UiImage = Ringfall.Engine.UI.Image;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Draws the laid-out UI in the draw list's order: world-space canvases first (each at the point its object
/// projects to), then the screen-space canvases over them.
/// </summary>
internal sealed class UiRenderer(TextPainter text, Draw2D draw)
{
    private const float PressedShade = 0.82f;
    private const float HoverShade = 1.08f;

    private static readonly RlColor s_focusRing = new(255, 255, 255, 255);

    private readonly Dictionary<UiImage, Button> _buttonOf = new(ReferenceEqualityComparer.Instance);

    public void Draw(GameRuntime runtime, SceneView? view)
    {
        var list = runtime.UI.DrawList;
        var pointer = runtime.Input.PointerPosition;
        var pointerHeld = runtime.Input.PointerHeld;
        var screenScale = runtime.Screen.Height / Canvas.ReferenceHeight;

        // Indexed loops: enumerating the list through its interface would allocate every frame.
        _buttonOf.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var button = e.Rect.GetComponent<Button>();
            if (button?.TargetGraphic is UiImage target)
            {
                _buttonOf[target] = button;
            }
        }

        if (view is SceneView v)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e.Canvas.Mode != CanvasMode.WorldSpace || !e.Rect.IsAlive)
                {
                    continue;
                }
                var anchor = v.ToWindow(e.Canvas.Transform.Position + e.Canvas.WorldOffset);
                if (anchor is Vector2 at)
                {
                    var r = e.Rect.ScreenRect;
                    var placed = new Rect(at.X + r.X * screenScale, at.Y + r.Y * screenScale, r.Width * screenScale, r.Height * screenScale);
                    DrawElement(e, placed, screenScale, pointer, pointerHeld);
                }
            }
        }
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Canvas.Mode == CanvasMode.ScreenSpace && e.Rect.IsAlive)
            {
                DrawElement(e, e.Rect.ScreenRect, e.Scale, pointer, pointerHeld);
            }
        }
        DrawFocus(runtime.UI.Focus, screenScale);
    }

    /// <summary>A bright ring round the button the keyboard or gamepad would press.</summary>
    private void DrawFocus(FocusNavigator focus, float scale)
    {
        if (!focus.Visible || focus.Focused is not { } button || !button.IsAlive || !button.IsActiveAndEnabled
            || button.GetComponent<UIRect>() is not { } rect)
        {
            return;
        }
        var r = rect.ScreenRect;
        var pad = 6f * scale;
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        draw.RoundedLines(ring, 0.4f, 4f * scale, s_focusRing);
    }

    private void DrawElement(UIElement e, Rect rect, float scale, Vector2 pointer, bool pointerHeld)
    {
        var go = e.Rect.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        var image = go.GetComponent<UiImage>();
        if (image is not null && image.Enabled)
        {
            DrawImage(image, rect, scale, pointer, pointerHeld);
        }
        var slider = go.GetComponent<Slider>();
        if (slider is not null && slider.Enabled)
        {
            DrawSlider(slider, rect);
        }
        var label = go.GetComponent<Label>();
        if (label is not null && label.Enabled)
        {
            var size = label.FontSize * scale;
            text.Draw(label.Text, rect, size, label.Align, Colors.ToRender(label.Color), label.Shadow, label.FontSize >= FontSet.BoldFromSize);
        }
    }

    private void DrawImage(UiImage image, Rect rect, float scale, Vector2 pointer, bool pointerHeld)
    {
        var color = Colors.ToRender(image.Color);
        if (_buttonOf.TryGetValue(image, out var button))
        {
            color = ButtonTint(button, image, color, pointer, pointerHeld);
        }
        if (color.A == 0 && image.Outline.A == 0)
        {
            return;
        }
        var r = ToRectangle(rect);
        var roundness = Math.Clamp(image.Roundness, 0f, 1f);
        if (image.Sprite.Length == 0 || !SpritePainter.TryDraw(draw, image.Sprite, rect, color))
        {
            if (roundness > 0f)
            {
                draw.Rounded(r, roundness, color);
            }
            else
            {
                draw.Rectangle(r, color);
            }
        }
        if (image.Outline.A > 0)
        {
            var thickness = MathF.Max(1f, 2f * scale);
            draw.RoundedLines(r, roundness, thickness, Colors.ToRender(image.Outline));
        }
    }

    private static RlColor ButtonTint(Button button, UiImage image, RlColor color, Vector2 pointer, bool pointerHeld)
    {
        if (!button.Interactable)
        {
            return Colors.ToRender(button.DisabledColor, image.Color.A / 255f);
        }
        if (button.IsPressed)
        {
            return Colors.Shade(color, PressedShade);
        }
        var rect = button.GetComponent<UIRect>()?.ScreenRect;
        return !pointerHeld && rect is Rect hover && hover.Contains(pointer) ? Colors.Shade(color, HoverShade) : color;
    }

    private void DrawSlider(Slider slider, Rect rect)
    {
        var r = ToRectangle(rect);
        draw.Rounded(r, 0.5f, Colors.ToRender(slider.Color));
        var fill = slider.Normalized;
        if (fill > 0f)
        {
            var filled = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
            draw.Rounded(filled, 0.5f, Colors.ToRender(slider.FillColor));
        }
    }

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
