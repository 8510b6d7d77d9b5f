/*
 * Checks that StoredProgress.Repair turns damaged saved values into usable ones, and that balances
 * stop at the integer limits. Most tests fill the in-memory store with a known good set, spoil one
 * entry, run Repair and read everything back, so a change to a neighbouring key shows up as well.
 * Warnings go to a log of this class's own, separate from the host's, which lets them be counted
 * exactly. Two tests go on to play a round on the stored values, and there Repair, where used, has
 * to run before any scene is loaded.
 */
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Storage;
using Ringfall.Game.Content;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

public sealed class StoredProgressTests : GameTest
{
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log;

    /// <summary>
    /// The log is built here because a field initializer cannot refer to another instance field.
    /// xUnit creates a new instance for each case, so the sink starts empty every time.
    /// </summary>
    public StoredProgressTests() => _log = new Log().AddSink(_lines);

    // A played store: skin 5 and weapon 3 bought and in use, an unrelated setting beside them.
    private static readonly (string Key, object Value)[] s_sound =
    [
        (PrefsKeys.Coins, 2500),
        (PrefsKeys.TotalPlayedGames, 7),
        (PrefsKeys.AvailiableSkins, "; 1;0;1;5"),
        (PrefsKeys.AvailiableWeapons, "; 1;0;3"),
        (PrefsKeys.AvailiableFloaters, "0; 1;"),
        (PrefsKeys.CurrentSkinID, 5),
        (PrefsKeys.CurrentWeaponID, 3),
        (PrefsKeys.CurrentFloaterID, 0),
        ("RenderScale", 75),
    ];

    /// <summary>
    /// Boxed integers are stored as integers and anything else must be a string, or the cast
    /// throws. Keeping the type matters, since Repair treats the number 5 and the text "5"
    /// differently.
    /// </summary>
    private static void Put(MemorySettingsStore store, string key, object value)
    {
        if (value is int i)
        {
            store.SetInt(key, i);
        }
        else
        {
            store.SetString(key, (string)value);
        }
    }

    /// <summary>
    /// Finds the stored type by asking twice with different fallbacks. A stored integer comes back
    /// the same both times; otherwise the two fallbacks return, differ, and the value is read as
    /// text.
    /// </summary>
    private static object Read(MemorySettingsStore store, string key) =>
        store.GetInt(key, int.MinValue) == store.GetInt(key, int.MaxValue) ? store.GetInt(key) : store.GetString(key);

    /// <summary>
    /// The counts set the limit for item ids, so they must come from the same content the game
    /// loads.
    /// </summary>
    private void Repair(ISettingsStore store) =>
        StoredProgress.Repair(store, Content.Skins.Count, Content.WeaponRows.Count, Content.Carts.Count, _log);

    /// <summary>
    /// Coins given as text are parsed, trimmed and held at the integer maximum, but an item id
    /// given as text is reset. Ids out of range or not owned, such as weapon 7, become 0 even
    /// though the owned list begins with 1. In the skin list abc, -3, 07, 25, +2 and the last,
    /// spaced 5 are dropped, while the repeated 1 stays.
    /// </summary>
    [Theory]
    [InlineData(PrefsKeys.Coins, "1234", 1234)]
    [InlineData(PrefsKeys.Coins, " 99999999999 ", int.MaxValue)]
    [InlineData(PrefsKeys.Coins, "lots", 0)]
    [InlineData(PrefsKeys.Coins, -40, 0)]
    [InlineData(PrefsKeys.TotalPlayedGames, "", 0)]
    [InlineData(PrefsKeys.CurrentWeaponID, 99, 0)]
    [InlineData(PrefsKeys.CurrentFloaterID, -1, 0)]
    [InlineData(PrefsKeys.CurrentSkinID, 50, 0)]
    [InlineData(PrefsKeys.CurrentSkinID, "5", 0)]
    [InlineData(PrefsKeys.CurrentWeaponID, 7, 0)]
    [InlineData(PrefsKeys.AvailiableSkins, "; 1;0;1;5;abc;-3;07;25;+2; 5;", "; 1;0;1;5;")]
    [InlineData(PrefsKeys.AvailiableFloaters, "junk", "0")]
    public void A_bad_value_is_replaced_by_a_sound_one_with_one_warning_and_nothing_else_changes(string key, object bad, object expected)
    {
        foreach (var (k, v) in s_sound)
        {
            Put(Store, k, v);
        }
        // Written after the sound values so that it overwrites the one under test.
        Put(Store, key, bad);

        Repair(Store);

        Assert.Equal(expected, Read(Store, key));
        var warning = Assert.Single(_lines.Of(LogLevel.Warning));
        Assert.Contains(key, warning);
        foreach (var (k, v) in s_sound.Where(s => s.Key != key))
        {
            Assert.Equal(v, Read(Store, k));
        }
    }

    [Fact]
    public void A_sound_store_and_a_fresh_one_are_left_exactly_as_they_are()
    {
        var fresh = new MemorySettingsStore();
        Repair(fresh);
        Assert.False(fresh.HasKey(PrefsKeys.CurrentSkinID));
        Assert.False(fresh.HasKey(PrefsKeys.AvailiableSkins));
        Assert.False(fresh.HasKey(PrefsKeys.Coins));

        foreach (var (k, v) in s_sound)
        {
            Put(Store, k, v);
        }
        Repair(Store);
        // Checked after both repairs, so it also proves that the fresh store raised no warning.
        Assert.Empty(_lines.Lines);
        Assert.All(s_sound, s => Assert.Equal(s.Value, Read(Store, s.Key)));
    }

    [Fact]
    public void A_list_that_is_not_a_text_gets_the_first_start_list_and_its_item_in_use_the_first_owned_one()
    {
        foreach (var (k, v) in s_sound)
        {
            Put(Store, k, v);
        }
        // An integer here makes the whole list unusable. Weapon 3 then loses its place as the one
        // in use and falls back to 0, which is why two warnings are expected.
        Store.SetInt(PrefsKeys.AvailiableWeapons, 12);

        Repair(Store);

        Assert.Equal(PlayerCustomizationMenu.FirstStartList, Store.GetString(PrefsKeys.AvailiableWeapons));
        Assert.Equal(0, Store.GetInt(PrefsKeys.CurrentWeaponID));
        Assert.Equal(2, _lines.Of(LogLevel.Warning).Count());
        Assert.All(_lines.Of(LogLevel.Warning), w => Assert.Contains("Weapon", w));
    }

    [Fact]
    public void With_every_item_id_out_of_range_the_menu_and_a_whole_round_work()
    {
        Store.SetInt(PrefsKeys.CurrentWeaponID, 99);
        Store.SetInt(PrefsKeys.CurrentFloaterID, -1);
        Store.SetInt(PrefsKeys.CurrentSkinID, 50);
        Store.SetString(PrefsKeys.Coins, "1234");
        Store.SetString(PrefsKeys.AvailiableSkins, "0; 1;x");
        Store.SetString(PrefsKeys.AvailiableWeapons, "0; 1;");
        Store.SetString(PrefsKeys.AvailiableFloaters, "0; 1;");
        Repair(Store);

        Host.Load(SceneList.Menu);
        Host.Step(5);
        var round = LoadArena();
        Assert.Equal(Content.Carts[0].HealPoints, Player!.HealPoints);
        // One enemy falls to the player and the rest to nobody, so the round ends with a single
        // credited kill.
        Killer.KillNearestEnemy();
        Host.Step();
        EnemiesAlive.ForEach(KillUncredited);
        Host.Step();

        Assert.True(round.isGameEnded);
        // The balance ends at 3234, which also shows that the text "1234" was counted as a number.
        Assert.Equal(1234 + 500 + 1500, Store.GetInt(PrefsKeys.Coins));
        Assert.Empty(Host.LogLines.Of(LogLevel.Error));
    }

    [Fact]
    public void Balance_and_played_count_stop_at_the_largest_integer_instead_of_wrapping()
    {
        // Only 150 is left below the maximum, so two coins pass it. Plain integer addition would
        // wrap to a negative balance here, and again at the round's end for the played count.
        Store.SetInt(PrefsKeys.Coins, int.MaxValue - 150);
        Store.SetInt(PrefsKeys.TotalPlayedGames, int.MaxValue);
        LoadArena();
        Player!.PickCoin();
        Player.PickCoin();
        Assert.Equal(int.MaxValue, Store.GetInt(PrefsKeys.Coins));
        EnemiesAlive.ForEach(KillUncredited);
        Host.Step();

        Assert.True(TheRound.isGameEnded);
        Assert.Equal(int.MaxValue, Store.GetInt(PrefsKeys.Coins));
        Assert.Equal(int.MaxValue, Store.GetInt(PrefsKeys.TotalPlayedGames));
    }

    /// <summary>
    /// Add guards only the ends of the integer range: 100 - 250 stays -150. Turning a negative
    /// balance into 0 is left to Repair.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(100, -250, -150)]
    public void Add_holds_at_the_ends_of_the_range(int a, int b, int sum) => Assert.Equal(sum, StoredProgress.Add(a, b));
}
