/*
 * Checks how InputFeeder turns pad buttons and stick pushes into the named key presses that the UI
 * navigates by. The Pad device reports an idle mouse and keyboard, so a press seen in InputState
 * comes from the pad. A frame is a Feed, a look at the input and then EndFrame, which drops the
 * presses before the next one.
 */
using System.Numerics;
using Raylib_cs;
using Ringfall.Desktop.Input;
using Ringfall.Desktop.Tests.Support;
using Ringfall.Engine.Input;
using Ringfall.Engine.UI;

namespace Ringfall.Desktop.Tests;

public sealed class GamepadFeedTests
{
    private sealed class Pad : IInputDevice
    {
        private readonly FakeInputDevice _inner = new();
        public HashSet<GamepadButton> Pressed { get; } = [];
        public Vector2 MousePosition => _inner.MousePosition;
        public bool MouseDown => false;
        public bool MousePressed => false;
        public bool MouseReleased => false;
        public bool IsKeyDown(KeyboardKey key) => false;
        public KeyboardKey NextKeyPressed() => KeyboardKey.Null;
        public Vector2 GamepadLeftStick { get; set; }
        public bool GamepadButtonPressed(GamepadButton button) => Pressed.Contains(button);
    }

    [Fact]
    public void Pad_buttons_and_the_stick_pushed_past_half_way_reach_the_UI_once_per_push()
    {
        var pad = new Pad();
        var feeder = new InputFeeder(pad);
        var input = new InputState();

        pad.Pressed.Add(GamepadButton.RightFaceDown);
        pad.Pressed.Add(GamepadButton.LeftFaceUp);
        feeder.Feed(input);
        Assert.True(input.WasKeyPressed(NavigationKeys.PadA));
        Assert.True(input.WasKeyPressed(NavigationKeys.PadUp));
        Assert.False(input.WasKeyPressed(NavigationKeys.PadB));
        input.EndFrame();
        pad.Pressed.Clear();

        // Pushed right (held two frames), let go a little, then pushed down.
        string[] seen = [.. new[] { new Vector2(0.9f, 0.1f), new Vector2(0.95f, 0f), new Vector2(0.3f, 0f), new Vector2(0.1f, 0.8f) }
            .Select(stick =>
            {
                // The lambda changes the pad and the input as it runs; the spread into an array
                // runs it once per stick position, in order, before the assertion.
                pad.GamepadLeftStick = stick;
                feeder.Feed(input);
                var pressed = new[] { NavigationKeys.PadRight, NavigationKeys.PadDown, NavigationKeys.PadLeft, NavigationKeys.PadUp }
                    .FirstOrDefault(input.WasKeyPressed) ?? "-";
                input.EndFrame();
                return pressed;
            })];
        // At 0.9 the stick passes half way and presses right; at 0.95 it is still the same push;
        // at 0.3 it has come back and presses nothing; 0.8 on y is a new push, downwards.
        Assert.Equal([NavigationKeys.PadRight, "-", "-", NavigationKeys.PadDown], seen);
    }
}
