/*
 * Drives the pause panel, the settings panel, the shop and the result screen through a hosted
 * game, by key, by pointer or by clicking a button directly. Input takes effect only when the host
 * steps a frame, so the helpers step after each action and the tests step again where a change
 * needs one more frame. Pausing is judged by the clock: its scale drops to 0 and its time stands
 * still while the host keeps running. Objects are looked up in the active scene at each use, so
 * the same helpers work after a scene change.
 */
using System.Numerics;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.UI;
using Ringfall.Game.Content;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

public sealed class PauseAndSettingsTests : GameTest
{
    private void Press(string key)
    {
        Runtime.Input.PressKey(key);
        Host.Step();
    }

    /// <summary>
    /// Calls the button's click directly, without a pointer, so it shows what the button does and
    /// not that it can be hit. The check that it is shown comes first, because a hidden button
    /// could otherwise be clicked here.
    /// </summary>
    private void Click(string name)
    {
        Assert.True(Shown(Scene.FindObject(name)), $"'{name}' is not shown");
        Scene.FindObject(name)!.GetComponent<Button>()!.Click();
        Host.Step();
    }

    private PauseMenu Pause => Scene.FindFirst<PauseMenu>()!;

    private Joystick Stick => Scene.FindFirst<Joystick>()!;

    /// <summary>
    /// Does not ask whether the object is shown, so a test can also aim at the place of a hidden
    /// button.
    /// </summary>
    private Vector2 CentreOf(string name) => Scene.FindObject(name)!.GetComponent<UIRect>()!.ScreenRect.Center;

    /// <summary>A mouse click as the window delivers it: press, a frame held (nudged, as a hand does), release.</summary>
    private void PointerClick(Vector2 at)
    {
        Runtime.Input.Press(at);
        Host.Step();
        Runtime.Input.PointerPosition = at + new Vector2(6, -4);
        Host.Step();
        Runtime.Input.Release(at + new Vector2(6, -4));
        Host.Step();
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("GamepadStart")]
    public void Esc_or_start_stops_the_round_clock_and_back_resumes_it(string key)
    {
        LoadArena(enemies: 2);
        Press(key);
        Assert.True(Pause.IsPaused);
        Assert.Equal(0f, Runtime.Clock.TimeScale);
        var zoneTime = Runtime.Clock.Time;
        // The host runs on for two seconds, so an unchanged time means the clock is stopped and
        // not merely that no frame ran.
        Host.Run(2f);
        Assert.Equal(zoneTime, Runtime.Clock.Time);
        // The window coming back from minimised starts the clock; the shown panel stops it again.
        Runtime.Clock.TimeScale = 1f;
        Host.Step();
        Assert.Equal(0f, Runtime.Clock.TimeScale);
        // Read again, because the clock was running until the panel stopped it and may have moved
        // on.
        zoneTime = Runtime.Clock.Time;

        // Back answers first, so the same key closes the panel rather than opening it again.
        Press("Escape");
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, Runtime.Clock.TimeScale);
        Host.Step();
        Assert.True(Runtime.Clock.Time > zoneTime);
    }

    [Fact]
    public void The_pause_button_pauses_without_touching_the_stick_and_resume_goes_on()
    {
        LoadArena(enemies: 2);
        var ringHome = Scene.FindObject("Joystick Base")!.GetComponent<UIRect>()!.ScreenRect;

        // The button lies in the stick's area: the press must reach the button alone.
        Runtime.Input.Press(CentreOf(RoundScreen.PauseButton));
        Host.Step();
        // A small move while held would start a drag if the stick had taken the press; the ring
        // staying in place shows that it did not.
        Runtime.Input.PointerPosition += new Vector2(6, -4);
        Host.Step();
        Assert.False(Stick.IsDragging);
        Assert.Equal(Vector2.Zero, Stick.Value);
        Assert.Equal(ringHome, Scene.FindObject("Joystick Base")!.GetComponent<UIRect>()!.ScreenRect);
        // The button answers to the release and not to the press, so the round still runs here.
        Assert.False(Pause.IsPaused);
        Runtime.Input.Release(Runtime.Input.PointerPosition);
        Host.Step();

        Assert.True(Pause.IsPaused);
        Assert.Equal(0f, Runtime.Clock.TimeScale);
        var time = Runtime.Clock.Time;
        Host.Run(1f);
        Assert.Equal(time, Runtime.Clock.Time);

        PointerClick(CentreOf("Pause RESUME"));
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, Runtime.Clock.TimeScale);
        // Checked after the click on RESUME as well, since a press let through by the closing
        // panel would leave the stick held.
        Assert.False(Stick.IsDragging);
        Host.Step();
        Assert.True(Runtime.Clock.Time > time);
    }

    [Fact]
    public void The_pause_button_is_left_to_the_pointer_while_the_keys_steer()
    {
        LoadArena(enemies: 2);
        // None of these keys may give the pause button the focus, or Enter would pause the game in
        // the middle of steering.
        foreach (var key in new[] { "Up", "Left", "GamepadDown", "Tab", "Enter", "Enter" })
        {
            Press(key);
        }
        Assert.Null(Runtime.UI.Focus.Focused);
        Assert.False(Runtime.UI.Focus.Visible);
        Assert.False(Pause.IsPaused);
    }

    [Fact]
    public void The_pause_button_goes_with_the_hud_when_the_round_ends()
    {
        LoadArena(enemies: 1);
        Assert.True(Shown(Scene.FindObject(RoundScreen.PauseButton)));
        Killer.KillPlayer();
        Host.Step();
        Assert.False(Shown(Scene.FindObject(RoundScreen.PauseButton)));
        // Where it stood, a click does nothing now.
        PointerClick(CentreOf(RoundScreen.PauseButton));
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_pause_panel_works_by_keyboard_alone_settings_then_back_then_menu()
    {
        LoadArena(enemies: 2);
        Press("Escape");
        Press("Down");
        // The first direction key only puts the focus on the top button; the next one moves it.
        Assert.Equal("Pause RESUME", Runtime.UI.Focus.Focused!.GameObject.Name);
        Press("Down");
        Press("Enter");
        Assert.True(Shown(Scene.FindObject("Settings Panel")));
        // The settings panel sits over the pause panel and takes the focus.
        Press("Tab");
        Assert.StartsWith("Settings", Runtime.UI.Focus.Focused!.GameObject.Name, StringComparison.Ordinal);
        Press("Escape");
        Assert.False(Shown(Scene.FindObject("Settings Panel")));
        // Escape closed only the panel on top, so the round is still paused beneath it.
        Assert.True(Pause.IsPaused);

        Click("Pause MENU");
        Assert.Equal(SceneList.Menu, Scene.BuildIndex);
        // The pause had set the scale to 0, and leaving by this button must put it back, or the
        // menu would start with a stopped clock.
        Assert.Equal(1f, Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Quit_from_the_pause_panel_and_from_the_menu_says_why()
    {
        LoadArena(enemies: 2);
        Press("Escape");
        Click("Pause QUIT");
        Assert.Equal("Quit chosen in the pause menu", Runtime.QuitReason);

        // A second host is used because the first already holds a quit reason. The helpers act on
        // the first one, so the button is found and clicked by hand.
        var host = new Engine.Hosting.GameHost(3, new Engine.Storage.MemorySettingsStore());
        SceneList.RegisterAll(host.Runtime, Services);
        host.Load(SceneList.Menu);
        host.Step();
        host.Runtime.ActiveScene.FindObject("Quit Button")!.GetComponent<Button>()!.Click();
        Assert.Equal("Quit chosen in the menu", host.Runtime.QuitReason);
    }

    [Fact]
    public void No_pause_once_the_round_has_ended()
    {
        LoadArena(enemies: 1);
        Killer.KillPlayer();
        Host.Step();
        Press("Escape");
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Settings_are_kept_under_their_own_keys_applied_in_the_next_scene_and_logged()
    {
        Host.Load(SceneList.Menu);
        Host.Step();
        Click("Settings Button");
        Click("Settings Sound");
        Click("Settings Volume Down");
        Click("Settings Scale 50%");
        // Fullscreen is switched by key and not by a button, yet the label, the stored value and
        // the log must follow in the same way.
        Press("F11");
        Assert.Equal("OFF", Text("Settings Sound Label"));
        Assert.Equal("70", Text("Settings Volume Value"));
        Assert.Equal("ON", Text("Settings Fullscreen Label"));

        Assert.Equal(0, Store.GetInt(UserSettings.SoundOnKey));
        Assert.Equal(70, Store.GetInt(UserSettings.VolumeKey));
        Assert.Equal(1, Store.GetInt(UserSettings.FullscreenKey));
        Assert.Equal(50, Store.GetInt(RenderScaleSetting.Key));
        // Collects the values of the public progress keys by reflection, so a progress key added
        // later is compared too. A shared name would let a setting overwrite progress.
        var progressKeys = typeof(PrefsKeys).GetFields().Select(f => f.GetValue(null) as string).ToHashSet();
        Assert.DoesNotContain(UserSettings.SoundOnKey, progressKeys);
        Assert.DoesNotContain(UserSettings.VolumeKey, progressKeys);
        Assert.DoesNotContain(UserSettings.FullscreenKey, progressKeys);

        var lines = Host.LogLines.Of(LogLevel.Info).Where(l => l.StartsWith("Setting changed", StringComparison.Ordinal)).ToList();
        // The lines come in the order of the actions, one for each change.
        Assert.Equal(["Setting changed: SoundOn = off.", "Setting changed: SoundVolume = 70.", "Setting changed: RenderScalePercent = 50.",
            "Setting changed: Fullscreen = on."], lines);

        // A fresh start over the same store: the next scene comes up with the choices applied.
        Runtime.Sounds.Muted = false;
        Runtime.Screen.WindowFullscreen = false;
        LoadArena(enemies: 1);
        Assert.True(Runtime.Sounds.Muted);
        // The stored value is a percentage and the sound volume a fraction, so 70 becomes 0.7,
        // compared to three decimals.
        Assert.Equal(0.7f, Runtime.Sounds.Volume, 3);
        Assert.True(Runtime.Screen.WindowFullscreen);
        Assert.Equal(600, Runtime.Screen.RenderWidth);
    }

    [Fact]
    public void Esc_in_the_shop_goes_back_to_the_main_panel()
    {
        Host.Load(SceneList.Menu);
        Host.Step();
        Click("Weapons Button");
        Assert.True(Shown(Scene.FindObject(MenuScreen.ShopPanel)));
        Press("Escape");
        Assert.False(Shown(Scene.FindObject(MenuScreen.ShopPanel)));
        Assert.True(Shown(Scene.FindObject(MenuScreen.MainPanel)));
    }

    [Fact]
    public void The_result_screen_is_played_by_keyboard_once_its_buttons_are_shown()
    {
        var round = LoadArena(enemies: 1);
        Killer.KillPlayer();
        // The result screen shows its layers one after another, so the test lets seven intervals
        // pass before it expects the sixth layer with the buttons.
        StepUntil(Runtime.Clock.Time + 7 * Round.LayerInterval);
        Assert.True(Shown(round.Layer6));
        Press("Down");
        Assert.Equal("Restart Button", Runtime.UI.Focus.Focused!.GameObject.Name);
        Press("Right");
        Assert.Equal("Menu Button", Runtime.UI.Focus.Focused!.GameObject.Name);
        Press("Enter");
        Assert.Equal(SceneList.Menu, Scene.BuildIndex);
    }
}
