using Ringfall.Desktop.Rendering;
using Ringfall.Desktop.Window;
using Ringfall.Engine;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Storage;
using Ringfall.Game;
using Ringfall.Game.Analytics;
using Ringfall.Game.Content;
using Ringfall.Game.Progress;

namespace Ringfall.Desktop.Launch;

/// <summary>
/// A started game: the data folder, the log (console and <c>ringfall.log</c>), the settings store and the
/// runtime with the game's scenes registered and the first scene loaded.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const string LogFileName = "ringfall.log";

    private readonly FileLogSink? _file;
    private readonly HttpAnalyticsSender? _sender;
    private bool _ended;

    private GameSession(string dataFolder, Log log, FileLogSink? file, GameRuntime runtime, SocialSdk social, HttpAnalyticsSender? sender)
    {
        DataFolder = dataFolder;
        Log = log;
        _file = file;
        Runtime = runtime;
        Social = social;
        _sender = sender;
    }

    public string DataFolder { get; }
    public Log Log { get; }
    public GameRuntime Runtime { get; }

    /// <summary>The social SDK, told by the window when the game is covered and shown again.</summary>
    public SocialSdk Social { get; }

    /// <summary>Sends analytics batches when an endpoint is configured; null otherwise.</summary>
    public HttpAnalyticsSender? Sender => _sender;

    /// <summary>Starts the game, or explains on <paramref name="error"/> why not and gives the exit code.</summary>
    public static GameSession? Start(LaunchOptions options, TextWriter error, bool logToConsole, out int exitCode) =>
        Start(options, error, logToConsole, Environment.GetEnvironmentVariable, out exitCode);

    /// <param name="environment">Reads an environment variable: the analytics settings may come from there.</param>
    public static GameSession? Start(LaunchOptions options, TextWriter error, bool logToConsole, Func<string, string?> environment, out int exitCode)
    {
        var dataFolder = DataFolderOf(options);
        FileLogSink? file;
        string? unwritable;
        try
        {
            file = DataFolderLog.Open(dataFolder, out unwritable);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error.WriteLine($"{LaunchCommandLine.Program}: cannot use the data folder '{dataFolder}': {e.Message}");
            exitCode = options.DataDir is null ? ExitCodes.Failure : ExitCodes.BadArguments;
            return null;
        }

        var log = new Log();
        if (logToConsole)
        {
            log.AddSink(new ConsoleLogSink());
        }
        if (file is not null)
        {
            log.AddSink(file);
        }
        DataFolderLog.Report(log, unwritable);

        // Only the desktop may read the wall clock for a seed; everything after this runs on the seeded source.
        var seed = options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
        GameContent content;
        try
        {
            content = GameContent.LoadShipped();
            // Checked here, before the window library ever parses them.
            FontSet.CheckFiles(ContentPaths.Fonts);
        }
        catch (ContentException e)
        {
            var message = $"the game's content is damaged: {e.Message}";
            log.Error(message);
            // With the console sink on, the log line above is already the one message the player sees.
            if (!logToConsole)
            {
                error.WriteLine($"{LaunchCommandLine.Program}: {message}");
            }
            file?.Dispose();
            exitCode = ExitCodes.Failure;
            return null;
        }
        // Only once the content is known good is the store opened (a corrupt one is moved aside) and repaired.
        var store = new JsonFileSettingsStore(dataFolder, log);
        StoredProgress.Repair(store, content.Skins.Count, content.WeaponRows.Count, content.Carts.Count, log);
        // The window draws every frame this runtime makes.
        var runtime = new GameRuntime(store, log, seed) { DataPath = dataFolder, FramesDrawn = true };
        // The outbox stamps its records with the wall clock; gameplay never reads it.
        var outbox = new AnalyticsOutbox(() => runtime.DataPath, static () => DateTime.UtcNow)
        {
            // With the whole folder refusing, the store's error line has said it; this one only adds detail.
            WriteFailed = line => log.Write(store.SaveProblem is null ? LogLevel.Error : LogLevel.Warning, line),
            Dropping = log.Warning,
            Recovered = log.Info,
        };
        var analytics = AnalyticsSettings.Load(dataFolder, environment);
        foreach (var note in analytics.Notes)
        {
            log.Info(note);
        }
        HttpAnalyticsSender? sender = null;
        if (analytics.Endpoint is { } endpoint)
        {
            sender = new HttpAnalyticsSender(endpoint, dataFolder, runtime.MainThread, log.Info);
            outbox.Uploader = sender;
            log.Info($"Analytics events also go to {endpoint.Scheme}://{endpoint.Authority} once the client is activated.");
        }
        var social = new SocialSdk(outbox, runtime.MainThread, SocialSdk.FolderStartUp(dataFolder));
        SceneList.RegisterAll(runtime, new GameServices(content, outbox.Analytics, social) { DevKeys = options.Dev, AnalyticsKey = analytics.ApiKey });

        var scene = options.Scene ?? SceneList.Menu;
        if (!runtime.HasScene(scene))
        {
            error.WriteLine($"{LaunchCommandLine.Program}: there is no scene {scene}; build indices are {runtime.BuildIndices.Min()} to {runtime.BuildIndices.Max()}.");
            sender?.Dispose();
            file?.Dispose();
            exitCode = ExitCodes.BadArguments;
            return null;
        }
        log.Info($"Ringfall starting: data folder {dataFolder}, seed {seed}, scene {scene}{(options.Dev ? ", development keys on" : "")}.");
        runtime.LoadSceneNow(scene);
        exitCode = ExitCodes.Ok;
        return new GameSession(dataFolder, log, file, runtime, social, sender);
    }

    private static string DataFolderOf(LaunchOptions options)
    {
        try
        {
            return Engine.Storage.DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // An unusable name is reported when the folder is first used, with the name as given.
            return options.DataDir ?? "";
        }
    }

    /// <summary>
    /// The game closes: the scene is taken down so its components can put things back (the shop restores the
    /// items in use), then the sender stops with what it has not sent still on disk.
    /// </summary>
    public void End()
    {
        if (_ended)
        {
            return;
        }
        _ended = true;
        try
        {
            Runtime.Shutdown();
            // Lines the scene's last moments handed over.
            Runtime.MainThread.Drain(Log);
        }
        catch (Exception e)
        {
            Log.Exception(e, "closing the game");
        }
        _sender?.Dispose();
    }

    public void Dispose()
    {
        End();
        _file?.Dispose();
    }
}
