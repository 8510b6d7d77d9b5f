using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Storage;

namespace Ringfall.Game.Autoplay;

/// <summary>What every autopilot round of a run shares: the game's content and services, the store, the log.</summary>
/// <param name="Arena">The arena to play, 1 to 5; null plays the one the menu's play action draws.</param>
/// <param name="MaxSeconds">Simulated seconds after which a round that has not ended counts as timed out.</param>
/// <param name="FramesDrawn">Whether the rounds' frames do the work only a picture needs; nobody draws them by default.</param>
public sealed record RoundSettings(
    GameServices Services,
    ISettingsStore Store,
    Log Log,
    string? DataPath = null,
    int? Arena = null,
    double MaxSeconds = RoundSettings.DefaultMaxSeconds,
    bool FramesDrawn = false)
{
    public const double DefaultMaxSeconds = 600;
}
