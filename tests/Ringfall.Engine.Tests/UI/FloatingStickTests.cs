/*
 * Drives a Joystick through the pointer state of a running host and checks its value and where its
 * ring and handle are drawn. The constructor builds a canvas, a touch area, a ring and a handle,
 * and leaves the stick's Base unset. A test that assigns the ring as Base gets a floating stick,
 * which jumps to the press; without it the stick is fixed and measures from the centre of its
 * area. Each pointer change needs a host step before the stick and the rectangles show it.
 */
using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Input;
using Ringfall.Engine.Tests.Core;
using Ringfall.Engine.UI;

namespace Ringfall.Engine.Tests.UI;

/// <summary>The on-screen stick, fixed and floating, driven by the pointer as the window feeds it.</summary>
public class FloatingStickTests
{
    /// <summary>
    /// The ring is 210 wide and hangs from the area's lower left corner, so its centre is at x = 50
    /// + 105 = 155 and y = 720 - 40 - 105 = 575.
    /// </summary>
    private static readonly Vector2 s_baseHome = new(155, 575); // ring centre at rest, 1280 × 720
    private readonly GameHost _host;
    private Joystick _stick = null!;
    private UIRect _ring = null!;
    private UIRect _handle = null!;

    /// <summary>
    /// xUnit makes a new instance for each test case, so screen size, pointer state and Base do not
    /// carry over from one to another.
    /// </summary>
    public FloatingStickTests()
    {
        _host = EngineFixture.WithScene(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>().Fill();
            var area = scene.CreateObject("Area", canvas.Transform).AddComponent<UIRect>();
            // The area covers the lower two thirds of the screen: with a height of 720 it starts
            // at y = 240. A zero SizeDelta keeps it exactly on its anchors.
            area.AnchorMin = new Vector2(0, 1f / 3f);
            area.AnchorMax = Vector2.One;
            area.SizeDelta = Vector2.Zero;
            _stick = area.GameObject.AddComponent<Joystick>();
            _ring = scene.CreateObject("Ring", area.Transform).AddComponent<UIRect>()
                .At(new Vector2(0, 1), new Vector2(50, -40), new Vector2(210, 210));
            _handle = scene.CreateObject("Handle", _ring.Transform).AddComponent<UIRect>()
                .At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
            _stick.Handle = _handle;
        });
        _host.Step();
    }

    private InputState Input => _host.Runtime.Input;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_press_anywhere_in_the_area_brings_the_ring_under_the_pointer_and_the_drag_runs_from_there(int width, int height)
    {
        _host.Runtime.Screen.Width = width;
        _host.Runtime.Screen.Height = height;
        _host.Step();
        // The layout is in reference pixels for a height of 720, so at 1080 every distance below
        // is 1.5 times as long.
        var scale = height / 720f;
        _stick.Base = _ring;
        var press = new Vector2(900, 0.6f * height);

        Input.Press(press);
        _host.Step();
        Assert.True(_stick.IsDragging);
        Assert.Equal(Vector2.Zero, _stick.Value);
        Near(press, _ring.ScreenRect.Center);
        Near(press, _handle.ScreenRect.Center);

        // The stick's full range (70 reference pixels, times the screen's scale), 0.6 of it right and 0.8 up.
        Input.PointerPosition = press + new Vector2(42, -56) * scale;
        _host.Step();
        // Screen y grows downward while the stick's vertical axis grows upward, so a drag of -56
        // reads as +0.8.
        Assert.Equal(0.6f, _stick.Horizontal, 4);
        Assert.Equal(0.8f, _stick.Vertical, 4);
        Near(press + new Vector2(42, -56) * scale, _handle.ScreenRect.Center);

        // Farther than the range still reads a full push, and the handle stops at the range.
        Input.PointerPosition = press + new Vector2(0, 300) * scale;
        _host.Step();
        Assert.Equal(0f, _stick.Horizontal, 4);
        Assert.Equal(-1f, _stick.Vertical, 4);
        Near(press + new Vector2(0, 70) * scale, _handle.ScreenRect.Center);

        Input.Release(Input.PointerPosition);
        _host.Step();
        Assert.False(_stick.IsDragging);
        Assert.Equal(Vector2.Zero, _stick.Value);
        // Letting go sends the ring back to its resting place, and the handle returns to the
        // ring's centre.
        Near(s_baseHome * scale, _ring.ScreenRect.Center);
        Near(_ring.ScreenRect.Center, _handle.ScreenRect.Center);
    }

    [Fact]
    public void Without_a_ring_the_stick_stays_put_and_drags_from_its_own_centre()
    {
        var centre = _stick.GetComponent<UIRect>()!.ScreenRect.Center;
        Input.Press(centre + new Vector2(10, 0));
        _host.Step();
        Input.PointerPosition = centre + new Vector2(35, -14);
        _host.Step();

        // Measured from the area's centre, 35 / 70 = 0.5 and 14 / 70 = 0.2. Measured from the
        // press, which was 10 to the right, the horizontal value would be only 25 / 70, about
        // 0.36.
        Assert.Equal(0.5f, _stick.Horizontal, 4);
        Assert.Equal(0.2f, _stick.Vertical, 4);
        Near(s_baseHome, _ring.ScreenRect.Center);
    }

    [Fact]
    public void Presses_above_the_area_leave_the_stick_alone()
    {
        _stick.Base = _ring;
        // With the area starting at y = 240, a press at 200 is just outside it.
        Input.Press(new Vector2(900, 200));
        _host.Step();

        Assert.False(_stick.IsDragging);
        Near(s_baseHome, _ring.ScreenRect.Center);
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
