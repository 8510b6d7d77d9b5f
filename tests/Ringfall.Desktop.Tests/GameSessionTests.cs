/*
 * Starts real game sessions on temporary data folders and checks what the launch options, the
 * environment and a failed start lead to. GameSession.Start returns a session, or null with an
 * exit code and a message on the error writer. Several tests read the log or the settings back
 * from disk, so they also cover what a session leaves behind.
 */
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
        // The window draws every frame the session makes.
        Assert.True(session.Runtime.FramesDrawn);
        session.Log.Info("a line for the file");
        // The file is read while the session is still open, so a log line has to reach the disk,
        // and be readable by others, without waiting for Dispose.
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

        // Comparing the flag with the presence of the component covers both directions: present
        // with the option, absent without it.
        Assert.Equal(dev, session!.Runtime.ActiveScene.FindFirst<Ringfall.Game.Match.DebugKillKeys>() is not null);
    }

    [Fact]
    public void Without_a_scene_the_game_starts_on_the_menu()
    {
        using var temp = new TempFolder();

        using var session = GameSession.Start(new LaunchOptions(DataDir: temp.Path), TextWriter.Null, logToConsole: false, out _);

        Assert.Equal(0, session!.Runtime.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Build indices run from 0 to 5, so 6 is the first one out of range.
    /// </summary>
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

        // The requested folder lies beneath an existing file, so the system cannot create it
        // whatever the user's rights are.
        var session = GameSession.Start(new LaunchOptions(DataDir: Path.Combine(aFile, "data")), error, logToConsole: false, out var code);

        Assert.Null(session);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("cannot use the data folder", error.ToString());
    }

    [Fact]
    public void Closing_the_game_while_a_shop_page_shows_an_item_not_owned_puts_the_item_in_use_back()
    {
        using var temp = new TempFolder();
        // There is no using here because Dispose is the step under test, and the settings have to
        // be read after it.
        var session = GameSession.Start(new LaunchOptions(DataDir: temp.Path, Seed: 1), TextWriter.Null, logToConsole: false, out _)!;
        session.Runtime.Tick(1f / 60f);
        var shop = session.Runtime.ActiveScene.FindFirst<Ringfall.Game.Progress.Shop>()!;
        shop.OpenShop("Skins");
        shop.NextPage();
        // Turning the page writes the shown skin, 1, into the live setting although it is not
        // owned; this confirms there is something to put back.
        Assert.Equal(1, session.Runtime.Settings.GetInt(Ringfall.Game.Progress.PrefsKeys.CurrentSkinID));

        session.Dispose();

        // A fresh store reads the file itself, so the 0 proves that the restored skin was saved
        // and not merely reset in memory.
        var stored = new Ringfall.Engine.Storage.JsonFileSettingsStore(temp.Path, new Ringfall.Engine.Diagnostics.Log());
        Assert.Equal(0, stored.GetInt(Ringfall.Game.Progress.PrefsKeys.CurrentSkinID));
    }

    [Theory]
    [InlineData("https://collect.invalid/events", true)]
    [InlineData("http://collect.invalid/events", false)]
    public void An_analytics_endpoint_from_the_environment_starts_a_sender_only_over_https_and_the_key_stays_out_of_the_log(string endpoint, bool sends)
    {
        const string Key = "3f2504e0-4f89-11d3-9a0c-0305e82c3301";
        using var temp = new TempFolder();
        // The lookup is passed in as a delegate, so the test does not change the variables of the
        // whole process, which other tests share.
        var environment = new Dictionary<string, string>
        {
            ["RINGFALL_ANALYTICS_KEY"] = Key,
            ["RINGFALL_ANALYTICS_ENDPOINT"] = endpoint,
        };

        // The block closes the session before the log is read, so lines written during shutdown
        // are searched for the key too.
        using (var session = GameSession.Start(new LaunchOptions(DataDir: temp.Path), TextWriter.Null, logToConsole: false,
            name => environment.GetValueOrDefault(name), out _)!)
        {
            session.Runtime.Tick(1f / 60f);
            Assert.Equal(sends, session.Sender is not null);
        }

        var log = File.ReadAllText(Path.Combine(temp.Path, GameSession.LogFileName));
        // Looking for the first eight characters also catches a key that was logged in shortened
        // form.
        Assert.DoesNotContain(Key[..8], log, StringComparison.Ordinal);
        // The absence of this line shows that the key was found, so the endpoint alone decides
        // whether a sender starts.
        Assert.DoesNotContain("No analytics key", log, StringComparison.Ordinal);
        Assert.Equal(!sends, log.Contains("not an https:// address", StringComparison.Ordinal));
    }
}
