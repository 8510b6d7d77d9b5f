using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;

namespace Ringfall.Game.Match;

/// <summary>Esc (or the gamepad's Start) during a round stops the clock and shows Resume, Settings, Menu and Quit.</summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject? panel;
    public GameObject? settingsPanel;

    public bool IsPaused => panel is not null && panel.ActiveSelf;

    protected override void Start()
    {
        Runtime.Clock.TimeScale = 1f;
        panel?.SetActive(false);
        settingsPanel?.SetActive(false);
    }

    protected override void Update()
    {
        if (IsPaused && Runtime.Clock.TimeScale != 0f)
        {
            // Something else started the clock (the window coming back from minimised); the panel still holds it.
            Runtime.Clock.TimeScale = 0f;
        }
        var input = Runtime.Input;
        var asked = input.WasKeyPressed(NavigationKeys.Escape) || input.WasKeyPressed(NavigationKeys.PadStart);
        if (asked && !Runtime.UI.Focus.BackHandled && !IsPaused && Round.round is not { isGameEnded: true })
        {
            Pause();
        }
    }

    public void Pause()
    {
        Runtime.Clock.TimeScale = 0f;
        panel?.SetActive(true);
        Log.Info("Round paused.");
    }

    public void Resume()
    {
        settingsPanel?.SetActive(false);
        panel?.SetActive(false);
        Runtime.Clock.TimeScale = 1f;
        Log.Info("Round resumed.");
    }

    public void OpenSettings() => settingsPanel?.SetActive(true);

    public void ToMenu()
    {
        // Hidden first, so the panel does not hold the clock stopped until the menu has loaded.
        settingsPanel?.SetActive(false);
        panel?.SetActive(false);
        Runtime.Clock.TimeScale = 1f;
        Runtime.LoadScene(0);
    }

    public void Quit() => Runtime.RequestQuit("Quit chosen in the pause menu");
}
