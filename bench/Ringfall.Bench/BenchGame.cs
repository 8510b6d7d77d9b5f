using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Storage;
using Ringfall.Game;
using Ringfall.Game.Analytics;
using Ringfall.Game.Autoplay;
using Ringfall.Game.Content;

namespace Ringfall.Bench;

/// <summary>The shipped content and quiet services for whole-game cases: no log sink, no analytics file, a store in memory.</summary>
internal static class BenchGame
{
    private static readonly Lazy<GameContent> s_content = new(GameContent.LoadShipped);

    public static GameContent Content => s_content.Value;

    public static GameServices Services() =>
        GameServices.Local(Content, new AnalyticsOutbox(() => null, static () => DateTime.UnixEpoch));

    public static RoundSettings Settings(int? arena, double maxSeconds = RoundSettings.DefaultMaxSeconds) =>
        new(Services(), new MemorySettingsStore(), new Log(), null, arena, maxSeconds);
}
