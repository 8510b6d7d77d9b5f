/*
 * Checks how settings travel to prefs.json and back, and what the store does with content it
 * cannot use. Tests that need the disk prepare the file by hand or through one store, then open
 * another on the same folder, which can know only what was written. A file that is not a JSON
 * object in valid UTF-8 is moved aside under a name made from the clock, while an odd value inside
 * a good file stays in its place. The clock is fixed so that the name is known beforehand, and log
 * lines are collected to count the warnings. The last test covers the choice of the data folder.
 */
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Storage;

namespace Ringfall.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Just a path at this point: tests that write the file by hand create the folder first, the
    /// others leave that to the store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ringfall-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log;

    public SettingsStoreTests() => _log = new Log().AddSink(_lines);

    public void Dispose()
    {
        // Tests that use the memory store or work on paths alone never create the folder, and
        // deleting a missing one throws.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// The fixed time ends up in the name of a file moved aside: 10:30:00 UTC with no milliseconds
    /// gives the closing "103000000Z".
    /// </summary>
    private JsonFileSettingsStore Open() => new(_dir, _log, () => new DateTime(2026, 12, 22, 10, 30, 0, DateTimeKind.Utc));

    [Fact]
    public void Values_survive_a_new_store_on_the_same_folder()
    {
        var store = Open();
        store.SetInt("PlayerCoinsCount", 3400);
        // The uneven spaces and separators are deliberate test data: the store must keep the text
        // as it is and not tidy the list.
        store.SetString("AvailiableSkins", "; 1;0;1");
        store.SetInt("Negative", -7);

        var again = Open();
        Assert.Equal(3400, again.GetInt("PlayerCoinsCount"));
        Assert.Equal("; 1;0;1", again.GetString("AvailiableSkins"));
        Assert.Equal(-7, again.GetInt("Negative"));
        Assert.True(again.HasKey("AvailiableSkins"));
        Assert.False(again.HasKey("CurrentSkinID"));
        Assert.Equal(0, again.GetInt("CurrentSkinID"));
        Assert.Equal("", again.GetString("Missing"));

        var json = File.ReadAllText(Path.Combine(_dir, "prefs.json"));
        // The text is checked as well as the values, so the key names and the space after the
        // colon are part of what a change to the writer must keep.
        Assert.Contains("\"PlayerCoinsCount\": 3400", json);
        Assert.Contains("\"AvailiableSkins\": \"; 1;0;1\"", json);
    }

    /// <summary>
    /// Text that does not parse and a well-formed array meet the same end, because the root has to
    /// be an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_corrupt_file_is_moved_aside_with_one_warning_and_a_fresh_store_works(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, content);

        var store = Open();
        Assert.False(store.HasKey("PlayerCoinsCount"));
        var aside = Path.Combine(_dir, "prefs.json.corrupt-20261222T103000000Z");
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(_lines.Of(LogLevel.Warning));
        Assert.Empty(_lines.Of(LogLevel.Error));

        store.SetInt("PlayerCoinsCount", 10);
        // A new store finds the value, so the move left the path free for an ordinary save.
        Assert.Equal(10, Open().GetInt("PlayerCoinsCount"));
    }

    /// <summary>
    /// The kinds the store reads are strings and whole numbers in the range of int. 99999999999 is
    /// whole but lies above 2147483647, so it counts as neither.
    /// </summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[0, 1]")]
    [InlineData("{\"id\": 3}")]
    public void A_value_of_neither_kind_is_kept_as_it_stands_and_only_its_key_reads_as_absent(string json)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, $"{{\"PlayerCoinsCount\": {json}, \"AvailiableSkins\": \"0; 1;\", \"TotalPlayedGames\": 4}}");

        var store = Open();
        // The key counts as present although both getters fall back, so HasKey does not promise
        // that a read gives the stored value.
        Assert.True(store.HasKey("PlayerCoinsCount"));
        Assert.Equal(-1, store.GetInt("PlayerCoinsCount", -1));
        Assert.Equal("none", store.GetString("PlayerCoinsCount", "none"));
        Assert.Equal("0; 1;", store.GetString("AvailiableSkins"));
        Assert.Equal(4, store.GetInt("TotalPlayedGames"));
        // Deciding what the value should be is the reader's business; the store neither warns nor sets the file aside.
        Assert.Empty(_lines.Lines);
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));

        // Another key's save carries the odd value over untouched; writing the key itself replaces it.
        store.SetInt("TotalPlayedGames", 5);
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)))
        {
            // Compares the raw JSON text and not its meaning, so the spelling has to survive the
            // save: "[0, 1]" must keep its space.
            Assert.Equal(System.Text.Json.JsonDocument.Parse(json).RootElement.GetRawText(), doc.RootElement.GetProperty("PlayerCoinsCount").GetRawText());
        }
        store.SetInt("PlayerCoinsCount", 0);
        var again = Open();
        Assert.Equal(0, again.GetInt("PlayerCoinsCount", -1));
        Assert.Equal(5, again.GetInt("TotalPlayedGames"));
    }

    [Fact]
    public void Moving_aside_twice_in_the_same_instant_keeps_both_copies()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, "bad one");
        // Both stores run on the same fixed clock and so want the same name. The second must find
        // a free one instead of overwriting the first copy.
        Open();
        File.WriteAllText(path, "bad two");
        Open();
        // Sorted because the file system gives no fixed order.
        var copies = Directory.GetFiles(_dir, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["bad one", "bad two"], copies);
    }

    [Fact]
    public void A_half_written_temporary_file_never_replaces_the_good_one()
    {
        var store = Open();
        store.SetInt("PlayerCoinsCount", 500);
        // A process killed mid-write leaves only the temporary file behind.
        File.WriteAllText(Path.Combine(_dir, "prefs.json.tmp"), "{\"PlayerCoinsCount\": 12");

        // Opening reads the good file, removes the leftover and gives no warning, since nothing of
        // value was lost.
        var again = Open();
        Assert.Equal(500, again.GetInt("PlayerCoinsCount"));
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json.tmp")));
        Assert.Empty(_lines.Of(LogLevel.Warning));

        again.SetInt("PlayerCoinsCount", 600);
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json.tmp")));
        Assert.Equal(600, Open().GetInt("PlayerCoinsCount"));
    }

    [Fact]
    public void A_value_read_as_the_other_type_gives_the_fallback()
    {
        var store = new MemorySettingsStore();
        store.SetString("k", "text");
        Assert.Equal(5, store.GetInt("k", 5));
        store.SetInt("n", 3);
        // Nothing is converted: the number 3 read as a string gives the fallback, not "3".
        Assert.Equal("none", store.GetString("n", "none"));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read_as_it_stands()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "prefs.json");
        // The first three bytes are the UTF-8 byte order mark. They are not JSON, so they have to
        // be skipped before parsing or the file would be taken for corrupt.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"PlayerCoinsCount\": 1234, \"AvailiableSkins\": \"0; 1;\"}"u8]);

        var store = Open();
        Assert.Equal(1234, store.GetInt("PlayerCoinsCount"));
        Assert.Equal("0; 1;", store.GetString("AvailiableSkins"));
        Assert.Empty(_lines.Of(LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    [Theory]
    // A bad byte inside a string, in a key, a lone continuation byte, a truncated sequence at the end.
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0xFF, 0x22, 0x7D })]
    [InlineData(new byte[] { 0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D })]
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0x80, 0x22, 0x7D })]
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0xE2, 0x82 })]
    public void Invalid_utf8_is_moved_aside_with_one_warning_and_the_next_start_is_clean(byte[] content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllBytes(path, content);

        var store = Open();
        Assert.False(store.HasKey("a"));
        // Compared as bytes, because reading the copy as text would turn bad sequences into
        // replacement characters and could hide a change.
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(_dir, "prefs.json.corrupt-20261222T103000000Z")));
        Assert.Single(_lines.Of(LogLevel.Warning));
        Assert.Contains("UTF-8", _lines.Of(LogLevel.Warning).Single());

        store.SetInt("PlayerCoinsCount", 10);
        Assert.Equal(10, Open().GetInt("PlayerCoinsCount"));
        // Still one after a second start: the bad file was moved away the first time, so there is
        // nothing left to warn about.
        Assert.Single(_lines.Of(LogLevel.Warning));
    }

    /// <summary>
    /// The first usable source wins. The option is taken as it stands, XDG_DATA_HOME gets
    /// "ringfall" added, and a relative XDG path is passed over as if it were not set, which leads
    /// to the folder under HOME.
    /// </summary>
    [Theory]
    [InlineData("/explicit/dir", null, "/home/u", "/explicit/dir")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/ringfall")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/ringfall")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/ringfall")]
    public void The_data_folder_is_the_option_else_xdg_else_home(string? option, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The variables come in through a function, so the test does not depend on the process
        // environment or change it.
        Assert.Equal(expected, DataFolder.Resolve(option, k => env.GetValueOrDefault(k)));
    }
}
