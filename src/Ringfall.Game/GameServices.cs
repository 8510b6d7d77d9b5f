using Ringfall.Game.Analytics;
using Ringfall.Game.Content;

namespace Ringfall.Game;

/// <summary>
/// What the scene builders are handed when the scene list is registered: the authored content and the outside
/// services. Nothing in the game reaches for these through a static; whoever starts the runtime decides them.
/// </summary>
public sealed class GameServices
{
    public GameServices(GameContent content, IAnalyticsClient analytics, ISocialSdk social)
    {
        Content = content;
        Analytics = analytics;
        Social = social;
    }

    public GameContent Content { get; }
    public IAnalyticsClient Analytics { get; }
    public ISocialSdk Social { get; }

    /// <summary>
    /// The analytics API key as configured (a setting, never part of the code); null when none is set. The start-up
    /// checks its form before activating the analytics client with it.
    /// </summary>
    public string? AnalyticsKey { get; init; }

    /// <summary>Development keys in the arenas (K and P knock out an enemy or the player); off in normal play.</summary>
    public bool DevKeys { get; init; }

    /// <summary>Both outside services served by one local outbox.</summary>
    public static GameServices Local(GameContent content, AnalyticsOutbox outbox) => new(content, outbox.Analytics, outbox.Social);
}
