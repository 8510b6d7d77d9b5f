/*
 * Reads every setting straight from the store, so no copy is held here that could go stale.
 * Toggles and volume steps all go through Store, which writes the value, logs it and calls Apply.
 * Apply pushes all three settings to screen and sound, then raises Changed.
 */
using System.Globalization;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;

namespace Ringfall.Game.Match;

/// <summary>
/// The player's desktop settings (fullscreen, sound on or off, volume), kept under the game's own keys and applied
/// when every scene starts. F11 toggles fullscreen anywhere.
/// </summary>
[ExecutionOrder(-280)]
public sealed class UserSettings : Behaviour
{
    public const string FullscreenKey = "Fullscreen";
    public const string SoundOnKey = "SoundOn";
    public const string VolumeKey = "SoundVolume";
    public const int VolumeStep = 10;
    public const int DefaultVolume = 80;

    public event Action? Changed;

    public bool Fullscreen => Settings.GetInt(FullscreenKey) == 1;
    /// <summary>
    /// A missing key counts as on, so sound plays until a value other than 1 is stored.
    /// </summary>
    public bool SoundOn => !Settings.HasKey(SoundOnKey) || Settings.GetInt(SoundOnKey) == 1;
    /// <summary>
    /// The default covers a missing key only: a stored 0 stays 0, and a stored 250 reads as 100.
    /// </summary>
    public int Volume => Settings.HasKey(VolumeKey) ? Math.Clamp(Settings.GetInt(VolumeKey), 0, 100) : DefaultVolume;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (Runtime.Input.WasKeyPressed("F11"))
        {
            ToggleFullscreen();
        }
    }

    public void ToggleFullscreen() => Store(FullscreenKey, Fullscreen ? 0 : 1, Fullscreen ? "off" : "on");

    public void ToggleSound() => Store(SoundOnKey, SoundOn ? 0 : 1, SoundOn ? "off" : "on");

    public void ChangeVolume(int delta)
    {
        var volume = Math.Clamp(Volume + delta, 0, 100);
        // At 100, a delta of 10 clamps back to 100, so nothing is stored or raised.
        if (volume != Volume)
        {
            Store(VolumeKey, volume, volume.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Store(string key, int value, string shown)
    {
        Settings.SetInt(key, value);
        Log.Info($"Setting changed: {key} = {shown}.");
        Apply();
    }

    private void Apply()
    {
        Runtime.Screen.WindowFullscreen = Fullscreen;
        Runtime.Sounds.Muted = !SoundOn;
        Runtime.Sounds.Volume = Volume / 100f;
        Changed?.Invoke();
    }
}
