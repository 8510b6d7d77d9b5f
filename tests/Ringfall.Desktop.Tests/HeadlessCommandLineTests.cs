/*
 * Checks how LaunchCommandLine.Parse reads the options for running without a window and which
 * combinations it refuses. Accepted arguments give a nested HeadlessOptions, and refused ones give
 * null options, an exit code and a message on the error writer. A last test ties the window
 * library's name held in HeadlessRun to the real assembly.
 */
using Ringfall.Desktop.Headless;
using Ringfall.Desktop.Launch;

namespace Ringfall.Desktop.Tests;

public class HeadlessCommandLineTests
{
    [Fact]
    public void Headless_options_are_read_with_their_defaults()
    {
        var plain = LaunchCommandLine.Parse(["--headless"], TextWriter.Null, TextWriter.Null).Options!;
        var full = LaunchCommandLine.Parse(
            ["--headless", "--rounds", "12", "--jobs", "3", "--scene", "2", "--seed", "9", "--max-round-seconds", "12.5", "--report", "out"],
            TextWriter.Null, TextWriter.Null).Options!;

        // The whole options value is compared, so a change to any default listed here, such as the
        // 600-second round limit, fails the test.
        Assert.Equal(new HeadlessOptions(Rounds: 1, Jobs: 1, MaxRoundSeconds: 600), plain.Headless);
        Assert.Equal(new HeadlessOptions(Rounds: 12, Jobs: 3, MaxRoundSeconds: 12.5, Report: "out"), full.Headless);
        Assert.Equal(2, full.Scene);
        Assert.Equal(9UL, full.Seed);
        // Headless is null without the switch, and that is how a windowed launch is told apart
        // from a headless one with default values.
        Assert.Null(LaunchCommandLine.Parse([], TextWriter.Null, TextWriter.Null).Options!.Headless);
    }

    /// <summary>
    /// Scene 0 exists but is the menu, so a headless run refuses it just as it refuses 6.
    /// </summary>
    [Theory]
    [InlineData("--rounds|3", "--rounds goes with --headless")]
    [InlineData("--jobs|2|--scene|1", "--jobs goes with --headless")]
    [InlineData("--report|r", "--report goes with --headless")]
    [InlineData("--headless|--screenshot|s.png|--frames|2", "--screenshot is for the window")]
    [InlineData("--headless|--dev", "--dev is for the window")]
    [InlineData("--headless|--scene|0", "--scene with --headless needs an arena, 1 to 5, not 0")]
    [InlineData("--headless|--scene|6", "needs an arena, 1 to 5, not 6")]
    [InlineData("--headless|--rounds|0", "--rounds needs a whole number of at least 1, not '0'")]
    [InlineData("--headless|--jobs|0", "--jobs needs a whole number of at least 1, not '0'")]
    [InlineData("--headless|--max-round-seconds|0", "--max-round-seconds needs a number of seconds above 0, not '0'")]
    [InlineData("--headless|--max-round-seconds|soon", "not 'soon'")]
    [InlineData("--headless|--shop|--jobs|2", "--shop makes every round depend on what was bought before it")]
    public void Bad_headless_arguments_are_refused_with_exit_code_2(string joinedArgs, string expected)
    {
        var error = new StringWriter();

        var parse = LaunchCommandLine.Parse(joinedArgs.Split('|'), TextWriter.Null, error);

        Assert.Null(parse.Options);
        Assert.Equal(ExitCodes.BadArguments, parse.ExitCode);
        Assert.Contains(expected, error.ToString());
    }

    [Fact]
    public void The_window_library_is_named_as_its_assembly_is() =>
        Assert.Equal(HeadlessRun.WindowLibrary, typeof(Raylib_cs.Raylib).Assembly.GetName().Name);
}
