using Ringfall.Desktop.Headless;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Storage;
using Ringfall.Game.Content;
using Ringfall.Game.Progress;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// Seeded random play across the menu, the shop and the arenas, checked after every input. The game's class-wide
/// references are shared by every scene in the process, so this runs alone.
/// </summary>
[Collection(MonkeyTests.Alone)]
public sealed class MonkeyTests
{
    public const string Alone = "Monkey, alone";

    private static readonly Lazy<GameContent> s_content = new(GameContent.LoadShipped);

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void Thousands_of_random_inputs_break_nothing(ulong seed)
    {
        var store = new MemorySettingsStore();
        var monkey = MonkeyRun.Start(s_content.Value, store, new Log(), seed);

        var held = monkey.Run(2500);

        Assert.True(held, monkey.Failure);
        Assert.Equal(2500, monkey.Inputs);
        // It got round: scenes were loaded and the shop was used, not 2500 presses on one screen.
        Assert.True(monkey.SceneLoads > 10, $"{monkey.SceneLoads} scene loads");
        Assert.True(monkey.ShopActions > 50, $"{monkey.ShopActions} shop actions");
        Assert.True(store.GetInt(PrefsKeys.TotalPlayedGames) > 0, "no round was finished");
    }

    [Theory]
    [InlineData(PrefsKeys.AvailiableWeapons, "0", "AvailiableWeapons lost the entry")]
    [InlineData(PrefsKeys.Coins, -5, "the balance is -5")]
    [InlineData(PrefsKeys.CurrentFloaterID, 7, "CurrentFloaterID is 7, not owned")]
    [InlineData(PrefsKeys.CurrentSkinID, 1, "CurrentSkinID is 1, not owned")]
    public void The_checks_catch_what_must_never_happen(string key, object value, string expected)
    {
        var store = new MemorySettingsStore();
        var monkey = MonkeyRun.Start(s_content.Value, store, new Log(), 3);
        Assert.Null(monkey.CheckNow());

        if (value is int i)
        {
            store.SetInt(key, i);
        }
        else
        {
            store.SetString(key, (string)value);
        }

        Assert.Contains(expected, monkey.CheckNow());
    }
}
