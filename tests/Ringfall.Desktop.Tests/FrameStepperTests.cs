/*
 * Steps a small fixture scene with a fake input device and checks how time, window size, mouse,
 * keys and stick reach the runtime. The constructor builds the host, registers and loads the
 * scene, and wires the stepper to the device; BuildScene fills the fields that the tests read. A
 * test sets the device's state, calls Step, and then looks at the runtime or the components. xUnit
 * makes a new instance for each test case, so clicks and key states do not carry over.
 */
using System.Numerics;
using Raylib_cs;
using Ringfall.Desktop.Input;
using Ringfall.Desktop.Tests.Support;
using Ringfall.Engine;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Image = Ringfall.Engine.UI.Image;

namespace Ringfall.Desktop.Tests;

/// <summary>The window's half of a frame, driven through a fake device exactly as the window drives it.</summary>
public class FrameStepperTests
{
    private readonly FakeInputDevice _device = new();
    private readonly GameRuntime _runtime;
    private readonly FrameStepper _stepper;
    private int _clicks;
    /// <summary>
    /// Set by BuildScene while the constructor loads the scene, as are the stick and the key
    /// recorder, so the null here is gone before a test body runs.
    /// </summary>
    private Button _button = null!;
    private Joystick _stick = null!;
    private KeyRecorder _keys = null!;

    public FrameStepperTests()
    {
        _runtime = new GameHost(seed: 5).Runtime;
        // Registration comes first because LoadSceneNow finds the scene by this index.
        _runtime.RegisterScene(0, "fixture", BuildScene);
        _runtime.LoadSceneNow(0);
        _stepper = new FrameStepper(_runtime, new InputFeeder(_device));
    }

    /// <summary>
    /// The step counts fit a physics step of 0.02 s: 0.016 s falls short of one, 0.05 s holds two
    /// with 0.01 s over, and the clamped 0.1 s holds five. Negative and NaN times count as zero, so
    /// a bad clock reading neither rewinds the game nor spreads NaN through it.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 0.016f, 0)]
    [InlineData(0.05f, 0.05f, 2)]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(30f, 0.1f, 5)]
    [InlineData(-1f, 0f, 0)]
    [InlineData(float.NaN, 0f, 0)]
    public void A_frame_runs_for_its_measured_time_clamped_to_a_tenth_of_a_second(float measured, float expected, int physicsSteps)
    {
        _stepper.Step(measured, 1280, 720);

        Assert.Equal(expected, _runtime.Clock.UnscaledDeltaTime, 5);
        Assert.Equal(physicsSteps, _runtime.Clock.FixedStepCount);
    }

    [Fact]
    public void The_window_size_reaches_the_screen_and_the_layout_of_that_frame()
    {
        _stepper.Step(FrameStepper.FixedFrameSeconds, 1920, 1080);

        Assert.Equal(1920, _runtime.Screen.Width);
        Assert.Equal(1080, _runtime.Screen.Height);
        // Laid out for 720 lines and scaled by 1080 / 720.
        var rect = _button.GetComponent<UIRect>()!.ScreenRect;
        // The button is 200 units wide in the 720-line layout, so a scale of 1.5 gives 300 pixels,
        // and its centre lies at half of 1920.
        Assert.Equal(300f, rect.Width, 3);
        Assert.Equal(960f, rect.Center.X, 3);
    }

    [Fact]
    public void Pressing_and_releasing_the_mouse_on_a_button_clicks_it_once()
    {
        Settle();
        var centre = _button.GetComponent<UIRect>()!.ScreenRect.Center;

        _device.PressMouse(centre);
        _stepper.Step(FrameStepper.FixedFrameSeconds, 1280, 720);
        Assert.True(_button.IsPressed);
        // The press alone must not count; the click belongs to the release over the same button.
        Assert.Equal(0, _clicks);

        _device.ReleaseMouse(centre);
        _stepper.Step(FrameStepper.FixedFrameSeconds, 1280, 720);
        // With the edges cleared, one more frame runs so that a release counted twice would show
        // up as a second click.
        _device.ClearEdges();
        _stepper.Step(FrameStepper.FixedFrameSeconds, 1280, 720);

        Assert.Equal(1, _clicks);
        Assert.False(_button.IsPressed);
    }

    [Fact]
    public void Releasing_the_mouse_away_from_the_button_does_not_click_it()
    {
        Settle();
        var rect = _button.GetComponent<UIRect>()!.ScreenRect;

        _device.PressMouse(rect.Center);
        _stepper.Step(FrameStepper.FixedFrameSeconds, 1280, 720);
        // This point is 50 pixels left of and above the rectangle's corner, so it lies outside the
        // button.
        _device.ReleaseMouse(new Vector2(rect.X - 50, rect.Y - 50));
        _stepper.Step(FrameStepper.FixedFrameSeconds, 1280, 720);

        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Keys_pressed_are_seen_by_their_names_during_that_frame_only()
    {
        foreach (var key in new[] { KeyboardKey.K, KeyboardKey.F1, KeyboardKey.Escape, KeyboardKey.Space })
        {
            _device.Pressed.Enqueue(key);
        }

        _stepper.Step(FrameStepper.FixedFrameSeconds, 1280, 720);
        // The names come back in the order of the recorder's watch list, which here matches the
        // order of the key presses.
        Assert.Equal(["K", "F1", "Escape", "Space"], _keys.SeenLastFrame);

        _stepper.Step(FrameStepper.FixedFrameSeconds, 1280, 720);
        Assert.Empty(_keys.SeenLastFrame);
    }

    [Fact]
    public void Held_direction_keys_push_the_on_screen_stick_until_released()
    {
        // One arrow key and one letter key are mixed on purpose: both sets feed the same stick,
        // and the diagonal is scaled to length 1, giving 0.7071 on each axis instead of 1.
        _device.Held.UnionWith([KeyboardKey.Up, KeyboardKey.D]);
        _stepper.Step(FrameStepper.FixedFrameSeconds, 1280, 720);

        Assert.Equal(MathF.Sqrt(0.5f), _stick.Horizontal, 4);
        Assert.Equal(MathF.Sqrt(0.5f), _stick.Vertical, 4);

        _device.Held.Clear();
        _stepper.Step(FrameStepper.FixedFrameSeconds, 1280, 720);

        // Releasing the keys must remove the override altogether, not leave a zero one in place.
        Assert.Null(_runtime.Input.StickOverride);
        Assert.Equal(Vector2.Zero, _stick.Value);
    }

    /// <summary>One frame so the layout has run and the rectangles are the ones the player sees.</summary>
    private void Settle() => _stepper.Step(FrameStepper.FixedFrameSeconds, 1280, 720);

    private void BuildScene(Scene scene)
    {
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UIRect>().Fill();

        var buttonObject = scene.CreateObject("Button", canvasObject.Transform);
        buttonObject.AddComponent<UIRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        var image = buttonObject.AddComponent<Image>();
        _button = buttonObject.AddComponent<Button>();
        _button.TargetGraphic = image;
        _button.OnClick += () => _clicks++;

        var stickObject = scene.CreateObject("Stick", canvasObject.Transform);
        stickObject.AddComponent<UIRect>().At(new Vector2(0.1f, 0.9f), Vector2.Zero, new Vector2(150, 150));
        _stick = stickObject.AddComponent<Joystick>();

        _keys = scene.CreateObject("Keys").AddComponent<KeyRecorder>();
    }

    private sealed class KeyRecorder : Behaviour
    {
        /// <summary>
        /// W is watched but not pressed by the key test, so a name reported by mistake would appear
        /// in the list.
        /// </summary>
        private static readonly string[] s_watched = ["K", "F1", "Escape", "Space", "W"];

        public List<string> SeenLastFrame { get; } = [];

        protected override void Update()
        {
            // Clearing at the start of each update makes the list describe a single frame, which
            // is how the test sees that a key press does not last into the next one.
            SeenLastFrame.Clear();
            foreach (var key in s_watched)
            {
                if (Runtime.Input.WasKeyPressed(key))
                {
                    SeenLastFrame.Add(key);
                }
            }
        }
    }
}
