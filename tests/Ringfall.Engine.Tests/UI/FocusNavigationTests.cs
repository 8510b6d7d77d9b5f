/*
 * Moves the button focus by keys and gamepad and checks which button holds it, whether it is
 * visible and what gets pressed. The constructor builds a base canvas with a grid of buttons and a
 * hidden overlay sorted above it, each with a BackAction. Clicks and back actions write to one
 * shared list, so their order can be checked too. Press sends one key and steps the host once,
 * which lets the focus respond before the test reads it. The first key after the focus was hidden
 * only shows it, so the key sequences begin with one that moves nothing.
 */
using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tests.Core;
using Ringfall.Engine.UI;

namespace Ringfall.Engine.Tests.UI;

public sealed class FocusNavigationTests
{
    private readonly List<string> _clicks = [];
    private readonly Dictionary<string, Button> _buttons = [];
    private GameObject? _overlay;
    private readonly GameHost _host;

    // A 2 x 2 grid (A B / C D) on the base canvas, with "off" disabled, and an overlay canvas (hidden) with Yes and No.
    public FocusNavigationTests() => _host = EngineFixture.WithScene(scene =>
    {
        var canvas = Canvas(scene, "base", 0);
        AddButton(scene, canvas, "A", new Vector2(0.3f, 0.3f));
        AddButton(scene, canvas, "B", new Vector2(0.7f, 0.3f));
        AddButton(scene, canvas, "C", new Vector2(0.3f, 0.7f));
        AddButton(scene, canvas, "D", new Vector2(0.7f, 0.7f));
        // It sits in the middle of the grid, between the other four, so navigation that failed to
        // skip disabled buttons could land on it.
        AddButton(scene, canvas, "off", new Vector2(0.5f, 0.5f)).Interactable = false;
        var baseBack = canvas.GameObject.AddComponent<BackAction>();
        baseBack.OnBack += () => _clicks.Add("back:base");

        var overlay = Canvas(scene, "overlay", 10);
        AddButton(scene, overlay, "Yes", new Vector2(0.4f, 0.5f));
        AddButton(scene, overlay, "No", new Vector2(0.6f, 0.5f));
        var back = overlay.GameObject.AddComponent<BackAction>();
        // Hiding the overlay is part of the handler, so the next back key finds only the base's
        // action. The field is set below, before any key can reach this.
        back.OnBack += () =>
        {
            _clicks.Add("back:overlay");
            _overlay!.SetActive(false);
        };
        _overlay = overlay.GameObject;
        _overlay.SetActive(false);
    });

    private FocusNavigator Focus => _host.Runtime.UI.Focus;

    private static Canvas Canvas(Scene scene, string name, int sort)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<UIRect>().Fill();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sort;
        return canvas;
    }

    private Button AddButton(Scene scene, Canvas canvas, string name, Vector2 anchor)
    {
        var go = scene.CreateObject(name, canvas.Transform);
        go.AddComponent<UIRect>().At(anchor, Vector2.Zero, new Vector2(120, 60));
        var button = go.AddComponent<Button>();
        button.OnClick += () => _clicks.Add(name);
        _buttons[name] = button;
        return button;
    }

    private void Press(string key)
    {
        _host.Runtime.Input.PressKey(key);
        _host.Step();
    }

    private string? FocusedName => Focus.Focused?.GameObject.Name;

    [Theory]
    // Keys pressed in turn -> the focused button after each (the first key only shows the focus).
    [InlineData("Right Right Down Left Up", "A B D C A")]
    [InlineData("Down Down Right Up", "A C D B")]
    [InlineData("Tab Tab Tab Tab Tab", "A B C D A")]
    [InlineData("GamepadDown GamepadRight GamepadUp", "A B B")]
    [InlineData("Left Left Up", "A A A")]
    public void Arrows_tab_and_the_pad_move_the_focus_to_the_neighbour_that_way_skipping_disabled_buttons(string keys, string expected)
    {
        // Select is lazy: the keys are pressed while Assert.Equal reads the sequence. The checks
        // after it therefore see the final state, and reading the sequence again would press the
        // keys again.
        var seen = keys.Split(' ').Select(k =>
        {
            Press(k);
            return FocusedName;
        });
        Assert.Equal(expected.Split(' '), seen);
        Assert.True(Focus.Visible);
        // Moving the focus must not press anything on the way.
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Enter_or_A_presses_the_focused_button_but_the_first_one_only_shows_the_focus()
    {
        Press("Enter");
        Assert.Equal("A", FocusedName);
        Assert.Empty(_clicks);
        Press("Right");
        Press("Enter");
        Press("Down");
        Press("GamepadA");
        Press("KpEnter");
        // The first Enter leaves no entry; then B is pressed after Right, and D twice after Down,
        // once by the pad and once by the keypad.
        Assert.Equal(["B", "D", "D"], _clicks);
    }

    [Fact]
    public void Using_the_pointer_hides_the_focus_and_the_next_key_shows_it_where_it_was()
    {
        Press("Right");
        Press("Right");
        // A press in the corner, away from the buttons, so it hides the focus without clicking
        // anything.
        _host.Runtime.Input.Press(new Vector2(5, 5));
        _host.Step();
        Assert.False(Focus.Visible);
        // Enter is spent on showing the focus again, still on B, so no click is recorded.
        Press("Enter");
        Assert.Empty(_clicks);
        Assert.Equal("B", FocusedName);
        Assert.True(Focus.Visible);
    }

    [Fact]
    public void A_shown_overlay_takes_the_focus_and_back_closes_it_then_the_base_answers_back()
    {
        Press("Down");
        _overlay!.SetActive(true);
        // The overlay is given a frame of its own before the next key, so that Tab already finds
        // it shown.
        _host.Step();
        Press("Tab");
        Assert.Equal("Yes", FocusedName);
        // Yes has no neighbour to its left in the overlay, and the base's buttons must not be
        // reached, so the focus stays until Right moves it to No.
        Press("Left");
        Press("Right");
        Assert.Equal("No", FocusedName);

        Press("Escape");
        Assert.True(Focus.BackHandled);
        Assert.Equal(["back:overlay"], _clicks);
        Press("Tab");
        // With the overlay closed, the focus is back among the base's buttons and starts at A.
        Assert.Equal("A", FocusedName);
        Press("GamepadB");
        Assert.Equal(["back:overlay", "back:base"], _clicks);
    }

    [Fact]
    public void With_no_back_action_shown_back_is_left_to_the_game()
    {
        // The overlay is still hidden, so with this action disabled there is none left to answer,
        // and BackHandled must stay false.
        _host.Scene().FindObject("base")!.GetComponent<BackAction>()!.Enabled = false;
        Press("Escape");
        Assert.False(Focus.BackHandled);
        Assert.Empty(_clicks);
    }
}
