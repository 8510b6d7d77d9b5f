using Ringfall.Desktop.Launch;
using Ringfall.Desktop.Tests.Support;

namespace Ringfall.Desktop.Tests;

public class GameSessionTests
{
    [Fact]
    public void Start_up_uses_the_data_folder_the_seed_and_the_scene_asked_for()
    {
        using var temp = new TempFolder();
        var dataDir = temp.File("data");

        using var session = GameSession.Start(new LaunchOptions(DataDir: dataDir, Seed: 42, Scene: 2), TextWriter.Null, logToConsole: false, out var code);

        Assert.NotNull(session);
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(2, session.Runtime.ActiveScene.BuildIndex);
        Assert.Equal(42UL, session.Runtime.Random.Seed);
        Assert.Equal(Path.GetFullPath(dataDir), session.Runtime.DataPath);
        session.Log.Info("a line for the file");
        var logText = File.ReadAllText(Path.Combine(dataDir, GameSession.LogFileName));
        Assert.Contains("seed 42", logText);
        Assert.Contains("a line for the file", logText);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_development_keys_come_into_the_arenas_only_with_the_option(bool dev)
    {
        using var temp = new TempFolder();

        using var session = GameSession.Start(new LaunchOptions(DataDir: temp.Path, Scene: 1, Dev: dev), TextWriter.Null, logToConsole: false, out _);

        Assert.Equal(dev, session!.Runtime.ActiveScene.FindFirst<Ringfall.Game.Match.DebugKillKeys>() is not null);
    }

    [Fact]
    public void Without_a_scene_the_game_starts_on_the_menu()
    {
        using var temp = new TempFolder();

        using var session = GameSession.Start(new LaunchOptions(DataDir: temp.Path), TextWriter.Null, logToConsole: false, out _);

        Assert.Equal(0, session!.Runtime.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(1000)]
    public void An_unknown_scene_is_a_bad_argument(int scene)
    {
        using var temp = new TempFolder();
        var error = new StringWriter();

        var session = GameSession.Start(new LaunchOptions(DataDir: temp.Path, Scene: scene), error, logToConsole: false, out var code);

        Assert.Null(session);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains($"there is no scene {scene}", error.ToString());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_bad_argument()
    {
        using var temp = new TempFolder();
        var aFile = temp.File("not-a-folder");
        File.WriteAllText(aFile, "");
        var error = new StringWriter();

        var session = GameSession.Start(new LaunchOptions(DataDir: Path.Combine(aFile, "data")), error, logToConsole: false, out var code);

        Assert.Null(session);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("cannot use the data folder", error.ToString());
    }
}
