/*
 * Follows one damaged value through the settings file, from the disk to the menu. Each row writes
 * a played file with a single value replaced, opens it with JsonFileSettingsStore, runs
 * StoredProgress.Repair on it and reads the saved file back as JSON. Both steps write to the same
 * log, so the one warning may come from either, but not from both. A new host then starts on the
 * repaired store.
 */
using System.Text.Json;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Storage;
using Ringfall.Game.Content;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

/// <summary>prefs.json as a hand edit leaves it: one value of the wrong kind is put right on its own, the rest stays.</summary>
public sealed class PrefsFileRepairTests : GameTest, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ringfall-prefs-repair-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _lines = new();

    /// <summary>
    /// xUnit makes a new instance for each row, so each has its own folder and removes it here.
    /// Deleting a missing folder throws, which is why the test creates it before anything else.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A played file: skin 5 bought and in use, an unrelated setting beside it.
    private static readonly Dictionary<string, string> s_sound = new()
    {
        [PrefsKeys.Coins] = "2500",
        [PrefsKeys.TotalPlayedGames] = "7",
        [PrefsKeys.AvailiableSkins] = "\"; 1;0;1;5\"",
        [PrefsKeys.AvailiableWeapons] = "\"; 1;0;3\"",
        [PrefsKeys.AvailiableFloaters] = "\"0; 1;\"",
        [PrefsKeys.CurrentSkinID] = "5",
        [PrefsKeys.CurrentWeaponID] = "3",
        [PrefsKeys.CurrentFloaterID] = "0",
        ["RenderScale"] = "75",
    };

    [Theory]
    [InlineData(PrefsKeys.Coins, "1.5", "0")]
    [InlineData(PrefsKeys.Coins, "true", "0")]
    [InlineData(PrefsKeys.Coins, "99999999999", "0")]
    [InlineData(PrefsKeys.TotalPlayedGames, "null", "0")]
    [InlineData(PrefsKeys.TotalPlayedGames, "[7]", "0")]
    [InlineData(PrefsKeys.CurrentSkinID, "{\"id\": 5}", "0")]
    [InlineData(PrefsKeys.CurrentWeaponID, "false", "0")]
    [InlineData(PrefsKeys.CurrentFloaterID, "0.5", "0")]
    [InlineData(PrefsKeys.AvailiableFloaters, "3", "\"0; 1;\"")]
    [InlineData(PrefsKeys.AvailiableFloaters, "[0, 1]", "\"0; 1;\"")]
    public void One_wrong_kind_of_value_is_replaced_with_one_warning_naming_its_key_and_the_rest_of_the_file_stays(string key, string bad, string expected)
    {
        Directory.CreateDirectory(_dir);
        var values = new Dictionary<string, string>(s_sound) { [key] = bad };
        // The values are raw JSON joined in unescaped, so texts bring their own quotes and a bad
        // value can be of any JSON kind.
        File.WriteAllText(Path.Combine(_dir, JsonFileSettingsStore.FileName), "{" + string.Join(", ", values.Select(v => $"\"{v.Key}\": {v.Value}")) + "}");
        var log = new Log().AddSink(_lines);

        var store = new JsonFileSettingsStore(_dir, log);
        StoredProgress.Repair(store, Content.Skins.Count, Content.WeaponRows.Count, Content.Carts.Count, log);

        var warning = Assert.Single(_lines.Of(LogLevel.Warning));
        Assert.Contains(key, warning);
        Assert.Empty(_lines.Of(LogLevel.Error));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, JsonFileSettingsStore.FileName)));
        // Raw text compares the kind as well as the value: a 0 saved as a quoted text would fail.
        Assert.Equal(expected, saved.RootElement.GetProperty(key).GetRawText());
        foreach (var (k, v) in s_sound.Where(s => s.Key != key))
        {
            Assert.Equal(v, saved.RootElement.GetProperty(k).GetRawText());
        }

        // And the game starts on it: the menu shows the repaired balance.
        var host = new GameHost(3, store);
        SceneList.RegisterAll(host.Runtime, Services);
        host.Load(SceneList.Menu);
        host.Step(3);
        // The balance is 0 in the rows that damage the coins and 2500 in the others, so the
        // expected text is taken from the store.
        Assert.Equal(store.GetInt(PrefsKeys.Coins).ToString(System.Globalization.CultureInfo.InvariantCulture),
            host.Runtime.ActiveScene.FindObject("Coin Count Text")!.GetComponent<Engine.UI.Label>()!.Text);
    }
}
