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
internal sealed class UiRenderer(TextPainter text, Draw2D draw) : IDisposable
{
    private const float PressedShade = 0.82f;
    private const float HoverShade = 1.08f;

    private static readonly RlColor s_focusRing = new(255, 255, 255, 255);
    // Half the arena camera's vertical angle on a 16:9 window, where the plates were drawn at their reference size.
    private static readonly float s_referenceHalfAngleTan = MathF.Tan(25f * MathF.PI / 180f);

    private readonly PlateLayout _plates = new();
    private readonly SpritePainter _sprites = new();

    private readonly Dictionary<UiImage, Button> _buttonOf = new(ReferenceEqualityComparer.Instance);

    public void Draw(GameRuntime runtime, SceneView? view)
    {
        var list = runtime.UI.DrawList;
        var pointer = runtime.Input.PointerPosition;
        var pointerHeld = runtime.Input.PointerHeld;
        var screenScale = Canvas.ScaleFor(runtime.Screen.Width, runtime.Screen.Height);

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
            DrawWorldCanvases(list, v, pointer, pointerHeld);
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

    /// <summary>
    /// The world-space canvases, each standing on the point its object projects to, sized with the scene (so a label
    /// keeps to its character on any window), kept off one another, farthest first.
    /// </summary>
    private void DrawWorldCanvases(IReadOnlyList<UIElement> list, SceneView view, Vector2 pointer, bool pointerHeld)
    {
        var scale = WorldScale(view);
        _plates.Clear();
        for (var i = 0; i < list.Count;)
        {
            var canvas = list[i].Canvas;
            var first = i;
            // A canvas's elements come one after another in the list: its own first, then its tree.
            while (i < list.Count && list[i].Canvas == canvas)
            {
                i++;
            }
            if (canvas.Mode != CanvasMode.WorldSpace || !canvas.IsAlive || !list[first].Rect.IsAlive)
            {
                continue;
            }
            var point = canvas.Transform.Position + canvas.WorldOffset;
            if (view.ToWindow(point) is not Vector2 at)
            {
                continue;
            }
            var size = canvas.Size * scale;
            var rect = new Rect(at.X - canvas.Pivot.X * size.X, at.Y - canvas.Pivot.Y * size.Y, size.X, size.Y);
            _plates.Add(rect, view.DistanceSquared(point), first, i - first, at, canvas.KeepsPlace, canvas);
        }
        _plates.Resolve();
        for (var p = 0; p < _plates.Count; p++)
        {
            ref readonly var plate = ref _plates.InDrawOrder(p);
            // Elements were laid out round the canvas's centre; the plate's rectangle says where that centre goes.
            var centre = plate.Shown.Center;
            for (var i = plate.First; i < plate.First + plate.Count; i++)
            {
                var e = list[i];
                if (!e.Rect.IsAlive)
                {
                    continue;
                }
                var r = e.Rect.ScreenRect;
                var placed = new Rect(centre.X + r.X * scale, centre.Y + r.Y * scale, r.Width * scale, r.Height * scale);
                DrawElement(e, placed, scale, pointer, pointerHeld, plate.ShownAlpha);
            }
        }
    }

    /// <summary>
    /// Pixels per reference pixel for labels over the scene: as the scene's own scale changes with the window's height
    /// and the camera's angle, so at 1280×720 with a 50° camera it is 1.
    /// </summary>
    public static float WorldScale(SceneView view) =>
        view.WindowHeight / (Canvas.ReferenceHeight * MathF.Tan(view.Camera.FovY * MathF.PI / 360f) / s_referenceHalfAngleTan);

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
        // The ring follows the button's own shape: a round button gets a round ring.
        var roundness = button.TargetGraphic is UiImage image ? Math.Clamp(image.Roundness, 0.4f, 1f) : 0.4f;
        draw.RoundedLines(ring, roundness, 4f * scale, s_focusRing);
    }

    private void DrawElement(UIElement e, Rect rect, float scale, Vector2 pointer, bool pointerHeld, float alpha = 1f)
    {
        var go = e.Rect.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        var image = go.GetComponent<UiImage>();
        if (image is not null && image.Enabled)
        {
            DrawImage(image, rect, scale, pointer, pointerHeld, alpha);
        }
        var slider = go.GetComponent<Slider>();
        if (slider is not null && slider.Enabled)
        {
            DrawSlider(slider, rect, alpha);
        }
        var label = go.GetComponent<Label>();
        if (label is not null && label.Enabled)
        {
            var size = label.FontSize * scale;
            text.Draw(label.Text, rect, size, label.Align, Colors.ToRender(label.Color, alpha), label.Shadow,
                label.Bold || label.FontSize >= FontSet.BoldFromSize, Colors.ToRender(label.Outline, alpha), Tilt(go.Transform));
        }
    }

    /// <summary>
    /// A label's own turn in the screen's plane (a damage number's tilt), clockwise on screen; only the label's
    /// local turn counts, since a world-space canvas itself is turned to face the camera.
    /// </summary>
    private static float Tilt(Ringfall.Engine.Scenes.Transform t)
    {
        if (t.LocalRotation == Quaternion.Identity)
        {
            return 0f;
        }
        var z = t.LocalEulerAngles.Z;
        // The engine's y is up and the screen's down: a counter-clockwise turn there is clockwise here.
        return -(z > 180f ? z - 360f : z);
    }

    private void DrawImage(UiImage image, Rect rect, float scale, Vector2 pointer, bool pointerHeld, float alpha)
    {
        var color = Colors.ToRender(image.Color, alpha);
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
        if (image.Sprite.Length == 0 || !_sprites.TryDraw(draw, image.Sprite, rect, color))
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
            draw.RoundedLines(r, roundness, thickness, Colors.ToRender(image.Outline, alpha));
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

    private void DrawSlider(Slider slider, Rect rect, float alpha)
    {
        var r = ToRectangle(rect);
        draw.Rounded(r, 0.5f, Colors.ToRender(slider.Color, alpha));
        var fill = slider.Normalized;
        if (fill > 0f)
        {
            var filled = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
            draw.Rounded(filled, 0.5f, Colors.ToRender(slider.FillColor, alpha));
        }
    }

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose() => _sprites.Dispose();
}
