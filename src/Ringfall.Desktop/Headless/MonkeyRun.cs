using Ringfall.Engine;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Storage;
using Ringfall.Game;
using Ringfall.Game.Analytics;
using Ringfall.Game.Content;
using Ringfall.Game.Progress;

namespace Ringfall.Desktop.Headless;

/// <summary>
/// A game set up for the <see cref="Monkey"/>: the shipped content and scenes, the development keys on (so rounds
/// also end by K and P), a store on <paramref name="store"/> with a balance that pays for some purchases, and the
/// outbox in memory; it starts on the menu.
/// </summary>
internal static class MonkeyRun
{
    public const int StartCoins = 20_000;

    public static Monkey Start(GameContent content, ISettingsStore store, Log log, ulong seed)
    {
        StoredProgress.Repair(store, content.Skins.Count, content.WeaponRows.Count, content.Carts.Count, log);
        var fresh = !store.HasKey(PrefsKeys.CurrentSkinID);
        var runtime = new GameRuntime(store, log, seed);
        var outbox = new AnalyticsOutbox(() => null, static () => DateTime.UnixEpoch);
        SceneList.RegisterAll(runtime, new GameServices(content, outbox.Analytics, outbox.Social) { DevKeys = true });
        runtime.LoadSceneNow(SceneList.Menu);
        // The menu's first frame writes the first-start values, a balance of 0 among them.
        runtime.Tick(Monkey.FrameSeconds);
        if (fresh)
        {
            store.SetInt(PrefsKeys.Coins, StartCoins);
        }
        return new Monkey(runtime, seed ^ 0x6D6F6E6B6579UL);
    }
}
