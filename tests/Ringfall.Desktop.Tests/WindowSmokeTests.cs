using Ringfall.Desktop.Launch;
using Ringfall.Desktop.Tests.Support;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// The real executable, started the way a player or a script would start it. The window runs under Xvfb
/// when there is no display; without either the test skips, except in CI where it must run.
/// </summary>
public class WindowSmokeTests
{
    [SkippableTheory]
    [InlineData(0)] // the menu
    [InlineData(1)] // an arena
    public void A_screenshot_run_saves_a_real_frame_and_exits_with_0(int scene)
    {
        RequireWindow();
        using var temp = new TempFolder();
        var shot = temp.File(Path.Combine("shots", "frame.png"));
        var data = temp.File("data");

        var result = GameProcess.Run(
            ["--screenshot", shot, "--frames", "30", "--data-dir", data, "--scene", scene.ToString(), "--seed", "7"],
            needsWindow: true);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var png = PngFile.Read(shot);
        Assert.InRange(png.Width, 1240, 1320);
        Assert.InRange(png.Height, 680, 760);
        // A frame read back from the screen is opaque everywhere; a broken read-back or decoder is not.
        for (var i = 3; i < png.Rgba.Length; i += 4)
        {
            Assert.True(png.Rgba[i] == 255, $"pixel {i / 4} has alpha {png.Rgba[i]}");
        }
        // Lit shapes shade smoothly and text is antialiased: a real frame has many colours, a blank one has one.
        var colours = png.CountDistinctColors();
        Assert.True(colours >= 64, $"only {colours} distinct colours in the frame");
        var log = File.ReadAllText(Path.Combine(data, GameSession.LogFileName));
        Assert.Contains("Screenshot saved", log);
        Assert.Contains("seed 7", log);
    }

    [Theory]
    [InlineData("--frames|0|--screenshot|x.png", "--frames needs a whole number of at least 1")]
    [InlineData("--screenshot|x.png", "give both or neither")]
    [InlineData("--no-such-option", "--no-such-option")]
    public void The_executable_rejects_bad_arguments_with_exit_code_2(string joinedArgs, string expected)
    {
        var result = GameProcess.Run(joinedArgs.Split('|'), needsWindow: false);

        Assert.True(result.ExitCode == ExitCodes.BadArguments, result.ToString());
        Assert.Contains(expected, result.Error);
    }

    [Fact]
    public void The_executable_rejects_an_unknown_scene_with_exit_code_2_before_opening_a_window()
    {
        using var temp = new TempFolder();

        var result = GameProcess.Run(["--scene", "77", "--data-dir", temp.Path], needsWindow: false);

        Assert.True(result.ExitCode == ExitCodes.BadArguments, result.ToString());
        Assert.Contains("there is no scene 77", result.Error);
    }

    private static void RequireWindow()
    {
        var why = GameProcess.WhyNoWindow;
        if (why is not null && GameProcess.InCi)
        {
            Assert.Fail("CI must run the window smoke test, but " + why + ".");
        }
        Skip.If(why is not null, "Window smoke test skipped: " + why + ".");
    }
}
