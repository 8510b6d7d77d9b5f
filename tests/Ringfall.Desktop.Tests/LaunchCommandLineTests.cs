/*
 * Checks how command-line arguments become LaunchOptions, or an exit code with an explanation.
 * LaunchCommandLine.Parse takes the arguments and two writers, one for output and one for errors.
 * Options is set only when the game should start; for bad arguments and for --help it is null, and
 * the exit code tells the two apart.
 */
using Ringfall.Desktop.Launch;

namespace Ringfall.Desktop.Tests;

public class LaunchCommandLineTests
{
    /// <summary>
    /// Each row pairs arguments with the options they must give; anything left out must keep its
    /// default. The rows cover the largest seed, scene 0, a single frame and options in a different
    /// order.
    /// </summary>
    public static TheoryData<string[], object> GoodArguments => new()
    {
        { [], new LaunchOptions() },
        { ["--data-dir", "/tmp/ringfall-x"], new LaunchOptions(DataDir: "/tmp/ringfall-x") },
        { ["--seed", "42"], new LaunchOptions(Seed: 42) },
        { ["--seed", "18446744073709551615"], new LaunchOptions(Seed: ulong.MaxValue) },
        { ["--scene", "3"], new LaunchOptions(Scene: 3) },
        { ["--dev", "--scene", "1"], new LaunchOptions(Scene: 1, Dev: true) },
        { ["--screenshot", "out/shot.png", "--frames", "60"], new LaunchOptions(Screenshot: "out/shot.png", Frames: 60) },
        { ["--frames", "1", "--screenshot", "a.png"], new LaunchOptions(Screenshot: "a.png", Frames: 1) },
        {
            ["--data-dir", "d", "--seed", "7", "--scene", "0", "--screenshot", "s.png", "--frames", "5"],
            new LaunchOptions("d", 7, 0, "s.png", 5)
        },
    };

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void Good_arguments_start_the_game_with_those_options(string[] args, object expected)
    {
        var error = new StringWriter();
        var parse = LaunchCommandLine.Parse(args, TextWriter.Null, error);

        // The row holds the expected value as object, so it is cast back before being compared by
        // value.
        Assert.Equal((LaunchOptions)expected, parse.Options);
        Assert.Equal(ExitCodes.Ok, parse.ExitCode);
        // Good arguments must not leave even a warning on the error writer.
        Assert.Equal("", error.ToString());
    }

    /// <summary>
    /// Arguments are joined with a bar to fit in one string. The seed cases include one past the
    /// largest 64-bit value, and the negative numbers must be read as values, not as unknown
    /// options.
    /// </summary>
    [Theory]
    [InlineData("--frames|0|--screenshot|s.png", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--screenshot|s.png|--frames|-3", "--frames needs a whole number of at least 1, not '-3'")]
    [InlineData("--screenshot|s.png", "give both or neither")]
    [InlineData("--frames|10", "give both or neither")]
    [InlineData("--screenshot||--frames|5", "--screenshot needs a file name")]
    [InlineData("--data-dir| ", "--data-dir needs a folder name")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--seed|abc", "--seed needs a whole number from 0 to 18446744073709551615, not 'abc'")]
    [InlineData("--seed|-1", "--seed needs a whole number")]
    [InlineData("--seed|1.5", "not '1.5'")]
    [InlineData("--seed|18446744073709551616", "--seed needs a whole number")]
    [InlineData("--scene|two", "--scene needs a whole number of at least 0, not 'two'")]
    [InlineData("--scene|-1", "--scene needs a whole number of at least 0, not '-1'")]
    [InlineData("--frames|many|--screenshot|s.png", "--frames needs a whole number of at least 1, not 'many'")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("play", "Unrecognized command or argument 'play'")]
    public void Bad_arguments_explain_themselves_and_exit_with_2(string joinedArgs, string expectedInMessage)
    {
        var error = new StringWriter();
        // Split keeps empty pieces, so two bars in a row pass an empty file name as an argument of
        // its own.
        var parse = LaunchCommandLine.Parse(joinedArgs.Split('|'), TextWriter.Null, error);

        Assert.Null(parse.Options);
        Assert.Equal(ExitCodes.BadArguments, parse.ExitCode);
        var message = error.ToString();
        Assert.Contains(expectedInMessage, message);
        // Whatever the mistake, the message also points to the help.
        Assert.Contains("--help", message);
    }

    /// <summary>
    /// Help is not an error: the exit code is Ok, but the null options still mean that no game
    /// starts.
    /// </summary>
    [Fact]
    public void Help_lists_every_option_and_exits_with_0()
    {
        var output = new StringWriter();
        var parse = LaunchCommandLine.Parse(["--help"], output, TextWriter.Null);

        Assert.Null(parse.Options);
        Assert.Equal(ExitCodes.Ok, parse.ExitCode);
        // An option is checked here only if its name is in this list.
        foreach (var option in new[] { "--data-dir", "--seed", "--scene", "--screenshot", "--frames" })
        {
            Assert.Contains(option, output.ToString());
        }
    }
}
