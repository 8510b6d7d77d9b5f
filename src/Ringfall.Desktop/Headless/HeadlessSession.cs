using Ringfall.Desktop.Launch;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Storage;
using Ringfall.Game;
using Ringfall.Game.Analytics;
using Ringfall.Game.Autoplay;
using Ringfall.Game.Content;
using Ringfall.Game.Progress;

namespace Ringfall.Desktop.Headless;

/// <summary>
/// What the rounds of a headless run share: the data folder with its real store, log file and analytics file, the
/// log (standard error and the file) and the content. Nothing here knows of a window. The file, and standard error
/// when it is no terminal, hold info lines back in pieces of a few kilobytes (a round writes hundreds of them);
/// warnings, errors, scene loads, round ends, the end of the run and an exception nothing caught put everything
/// before them on disk and on standard error.
/// </summary>
internal sealed class HeadlessSession : IDisposable
{
    private readonly StatusConsole _console;
    private readonly FileLogSink? _file;

    private HeadlessSession(string dataFolder, Log log, StatusConsole console, FileLogSink? file, JsonFileSettingsStore store,
        GameContent content, GameServices services)
    {
        DataFolder = dataFolder;
        Log = log;
        _console = console;
        _file = file;
        Store = store;
        Content = content;
        Services = services;
        AppDomain.CurrentDomain.UnhandledException += FlushOnCrash;
    }

    public string DataFolder { get; }
    public Log Log { get; }
    public JsonFileSettingsStore Store { get; }
    public GameContent Content { get; }
    public GameServices Services { get; }

    public RoundSettings Settings(int? arena, double maxRoundSeconds) =>
        new(Services, Store, Log, DataFolder, arena, maxRoundSeconds);

    /// <summary>Opens the data folder, or explains on <paramref name="error"/> why not and gives the exit code.</summary>
    public static HeadlessSession? Open(string? dataDir, StatusConsole console, TextWriter error, out int exitCode)
    {
        string folder;
        FileLogSink? file;
        string? unwritable;
        try
        {
            folder = Engine.Storage.DataFolder.Resolve(dataDir);
            file = DataFolderLog.Open(folder, out unwritable, FileLogSink.BatchHoldBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error.WriteLine($"{LaunchCommandLine.Program}: cannot use the data folder '{dataDir ?? "(default)"}': {e.Message}");
            exitCode = dataDir is null ? ExitCodes.Failure : ExitCodes.BadArguments;
            return null;
        }
        var log = new Log().AddSink(new StandardErrorLogSink(console));
        if (file is not null)
        {
            log.AddSink(file);
        }
        DataFolderLog.Report(log, unwritable);
        GameContent content;
        try
        {
            content = GameContent.LoadShipped();
        }
        catch (ContentException e)
        {
            log.Error($"the game's content is damaged: {e.Message}");
            file?.Dispose();
            exitCode = ExitCodes.Failure;
            return null;
        }
        var store = new JsonFileSettingsStore(folder, log);
        StoredProgress.Repair(store, content.Skins.Count, content.WeaponRows.Count, content.Carts.Count, log);
        // The outbox stamps its records with the wall clock; gameplay never reads it.
        var outbox = new AnalyticsOutbox(() => folder, static () => DateTime.UtcNow)
        {
            // With the whole folder refusing, the store's error line has said it; this one only adds detail.
            WriteFailed = line => log.Write(store.SaveProblem is null ? LogLevel.Error : LogLevel.Warning, line),
            Dropping = log.Warning,
            Recovered = log.Info,
        };
        exitCode = ExitCodes.Ok;
        return new HeadlessSession(folder, log, console, file, store, content, GameServices.Local(content, outbox));
    }

    // The process is about to end without unwinding: nothing else would write the held lines.
    private void FlushOnCrash(object sender, UnhandledExceptionEventArgs e)
    {
        try
        {
            _console.Flush();
        }
        catch (IOException)
        {
            // Standard error is gone; the file may still take its lines.
        }
        _file?.Flush();
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= FlushOnCrash;
        try
        {
            _console.Flush();
        }
        catch (IOException)
        {
            // Standard error is gone (a parent run that stopped reading); the file still gets its lines.
        }
        _file?.Dispose();
    }
}
