/*
 * Checks that unusable paths and scene numbers end in the bad-arguments exit code without touching
 * the disk. The theory calls the parser in this process and reads its error text. The fact starts
 * the real executable twice, once on an existing data folder and once on a path not yet made, and
 * then inspects what is on disk.
 */
using Ringfall.Desktop.Launch;
using Ringfall.Desktop.Tests.Support;

namespace Ringfall.Desktop.Tests;

/// <summary>Arguments naming things on disk are refused before the data folder is made or read.</summary>
public sealed class ArgumentsBeforeDataTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    // {f} is an existing file, {d} an existing folder
    [InlineData("--scene|99", "--scene: there is no scene 99; build indices are 0 to 5.")]
    [InlineData("--data-dir|{f}", "is a file, not a folder")]
    [InlineData("--data-dir|{f}/deeper/data", "cannot be made")]
    [InlineData("--data-dir|a\0b", "is not a usable folder name")]
    [InlineData("--screenshot|{d}|--frames|1", "is a folder, not a file")]
    [InlineData("--screenshot|{f}/shot.png|--frames|1", "cannot be written")]
    [InlineData("--headless|--report|{f}", "--report")]
    public void A_path_that_cannot_be_used_is_refused_at_once(string joinedArgs, string expected)
    {
        var file = _temp.File("a-file");
        File.WriteAllText(file, "");
        // Placeholders are filled in before the split, so a path lands inside its own argument:
        // "--data-dir|{f}/deeper/data" becomes two arguments, the second a path that runs through
        // a file.
        var args = joinedArgs.Replace("{f}", file).Replace("{d}", _temp.Path).Split('|');
        var error = new StringWriter();

        var parse = LaunchCommandLine.Parse(args, TextWriter.Null, error);

        Assert.Equal(ExitCodes.BadArguments, parse.ExitCode);
        Assert.Contains(expected, error.ToString());
    }

    [Fact]
    public void The_executable_refusing_a_scene_leaves_a_corrupt_settings_file_where_it_was_and_makes_no_folder()
    {
        var prefs = _temp.File("prefs.json");
        File.WriteAllText(prefs, "{ broken");
        var fresh = _temp.File("never-made");

        var existing = GameProcess.Run(["--scene", "99", "--data-dir", _temp.Path], needsWindow: false);
        var made = GameProcess.Run(["--scene", "99", "--data-dir", fresh], needsWindow: false);

        Assert.True(existing.ExitCode == ExitCodes.BadArguments, existing.ToString());
        Assert.Equal("{ broken", File.ReadAllText(prefs));
        // The listing must hold the one file and nothing else, which rules out a log or a renamed
        // copy of the broken settings as well as a rewritten file.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(_temp.Path).Select(Path.GetFileName));
        Assert.True(made.ExitCode == ExitCodes.BadArguments, made.ToString());
        Assert.False(Directory.Exists(fresh));
    }
}
