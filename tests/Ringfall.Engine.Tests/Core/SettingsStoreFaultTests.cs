/*
 * Checks that the JSON settings store goes on working from memory when it cannot write: values
 * stay readable, SaveProblem is set, and the log gets a single error line however many saves fail.
 * Tests bring the fault about by occupying the path of the temporary file, of the settings file or
 * of the folder itself. Break and Mend do this for the test whose fault comes and goes; the others
 * set the obstacle up before they open the store. The log keeps its lines in memory so that they
 * can be counted, and the last test expects silence from a store without a fault.
 */
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Storage;

namespace Ringfall.Engine.Tests.Core;

/// <summary>
/// The store when the disk refuses. Faults are made in ways that hold even for root (CI runs as root, where
/// permissions stop nothing): /dev/full behind the temporary file for a full disk, a folder where a file must go.
/// </summary>
public sealed class SettingsStoreFaultTests : IDisposable
{
    /// <summary>
    /// The test runner builds a new instance for each case, so a fresh name here keeps the cases
    /// out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ringfall-prefs-fault-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log;

    public SettingsStoreFaultTests()
    {
        _log = new Log().AddSink(_lines);
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Prefs => Path.Combine(_dir, JsonFileSettingsStore.FileName);
    /// <summary>
    /// Must stay the name the store writes to before it replaces the settings file, or the faults
    /// would block nothing.
    /// </summary>
    private string Temp => Prefs + ".tmp";

    /// <summary>
    /// Break and Mend compare with the first text alone and take anything else to mean the folder,
    /// so a new fault needs a branch in both.
    /// </summary>
    public static TheoryData<string> Faults => ["a full disk", "a folder in the way"];

    private void Break(string fault)
    {
        // The store may have removed the obstacle or left it. One that is still there is kept,
        // since making a link on a taken path throws.
        if (Path.Exists(Temp))
        {
            return;
        }
        if (fault == "a full disk")
        {
            // Opening the temporary path follows the link, so the store's write ends at the
            // device. This needs a system that has it, such as Linux.
            File.CreateSymbolicLink(Temp, "/dev/full");
        }
        else
        {
            Directory.CreateDirectory(Temp);
        }
    }

    private void Mend(string fault)
    {
        if (fault == "a full disk")
        {
            // Removes the link and not the device behind it, and does nothing if the store has
            // already removed the link.
            File.Delete(Temp);
        }
        else
        {
            // Throws if the folder is gone or holds something, so this also shows that the store
            // left it as it was.
            Directory.Delete(Temp);
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Saves_that_fail_keep_the_values_in_memory_with_one_error_line_and_the_next_save_after_the_fault_writes_them_all(string fault)
    {
        var store = new JsonFileSettingsStore(_dir, _log);
        store.SetInt("PlayerCoinsCount", 100);
        store.SetString("AvailiableSkins", "0; 1;");
        var before = File.ReadAllText(Prefs);
        Break(fault);

        // The store removes what a failed write left; a disk that stays full fails the next write again.
        for (var coins = 200; coins <= 2000; coins += 100)
        {
            store.SetInt("PlayerCoinsCount", coins);
            Break(fault);
        }
        store.SetInt("TotalPlayedGames", 4);

        Assert.Equal(2000, store.GetInt("PlayerCoinsCount"));
        Assert.Equal(4, store.GetInt("TotalPlayedGames"));
        Assert.NotNull(store.SaveProblem);
        var error = Assert.Single(_lines.Of(LogLevel.Error));
        Assert.Contains(Prefs, error);
        // The last good file is left whole.
        Assert.Equal(before, File.ReadAllText(Prefs));

        Mend(fault);
        // A save writes the whole set, so the games count that was set during the fault reaches
        // the disk along with this value.
        store.SetInt("PlayerCoinsCount", 2100);

        Assert.Null(store.SaveProblem);
        var again = new JsonFileSettingsStore(_dir, new Log());
        Assert.Equal(2100, again.GetInt("PlayerCoinsCount"));
        Assert.Equal(4, again.GetInt("TotalPlayedGames"));
        Assert.Equal("0; 1;", again.GetString("AvailiableSkins"));
        Assert.Single(_lines.Of(LogLevel.Error));
        Assert.Contains(_lines.Of(LogLevel.Info), l => l.Contains("saved to", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_takes_no_writes_is_known_at_start_and_what_the_file_holds_is_still_read()
    {
        File.WriteAllText(Prefs, "{\"PlayerCoinsCount\": 1200, \"TotalPlayedGames\": 3}");
        // The test sets no value, so the problem has to be noticed while the store is being
        // opened.
        Directory.CreateDirectory(Temp);

        var store = new JsonFileSettingsStore(_dir, _log);

        Assert.Equal(1200, store.GetInt("PlayerCoinsCount"));
        Assert.NotNull(store.SaveProblem);
        Assert.Single(_lines.Of(LogLevel.Error));
        Assert.Empty(_lines.Of(LogLevel.Warning));
        // The settings file is sound and merely cannot be replaced, so it must not be treated as
        // corrupt.
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    [Fact]
    public void A_folder_where_the_settings_file_must_go_is_known_at_start_and_left_alone()
    {
        Directory.CreateDirectory(Prefs);
        // Something inside the folder shows whether the store emptied, moved or replaced it.
        File.WriteAllText(Path.Combine(Prefs, "inside"), "kept");

        var store = new JsonFileSettingsStore(_dir, _log);
        store.SetInt("PlayerCoinsCount", 300);
        store.SetInt("PlayerCoinsCount", 400);

        Assert.Equal(400, store.GetInt("PlayerCoinsCount"));
        Assert.NotNull(store.SaveProblem);
        Assert.Single(_lines.Of(LogLevel.Error));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(Prefs, "inside")));
        // Here the temporary path is free and only the final one is blocked, so a temporary file
        // could be left over.
        Assert.False(File.Exists(Temp));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_a_store_that_works_from_memory()
    {
        // A plain file in the place of a parent folder makes creating the folder below it fail.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");

        var store = new JsonFileSettingsStore(Path.Combine(blocker, "data"), _log);
        store.SetInt("PlayerCoinsCount", 700);

        Assert.Equal(700, store.GetInt("PlayerCoinsCount"));
        Assert.True(store.HasKey("PlayerCoinsCount"));
        Assert.NotNull(store.SaveProblem);
        Assert.Single(_lines.Of(LogLevel.Error));
    }

    [Fact]
    public void A_store_with_nothing_wrong_reports_no_problem_and_leaves_no_trace_of_its_start_up_check()
    {
        var store = new JsonFileSettingsStore(_dir, _log);

        Assert.Null(store.SaveProblem);
        // The settings file itself must not appear either until a value is set.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
        Assert.Empty(_lines.Lines);
        Assert.Null(((ISettingsStore)new MemorySettingsStore()).SaveProblem);
    }
}
