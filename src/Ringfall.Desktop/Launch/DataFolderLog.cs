using Ringfall.Engine.Diagnostics;

namespace Ringfall.Desktop.Launch;

/// <summary>
/// Opens the log file of the data folder. A folder that cannot exist where it is asked for (a file stands in the
/// way, a name that is no path) stops the start; a folder that only refuses writes (read-only, full, not ours)
/// does not: the game plays from memory, the log goes to standard error, and the store says the rest.
/// </summary>
internal static class DataFolderLog
{
    /// <returns>The open log file, or null with <paramref name="unwritable"/> saying why when the game goes on without one.</returns>
    /// <param name="holdBytes">How many bytes of info lines the file may hold back (see <see cref="FileLogSink"/>).</param>
    /// <exception cref="IOException">The folder cannot be used at all.</exception>
    public static FileLogSink? Open(string folder, out string? unwritable, int holdBytes = 0)
    {
        unwritable = null;
        var path = Path.Combine(folder, GameSession.LogFileName);
        try
        {
            return new FileLogSink(path, holdBytes: holdBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (FileInTheWay(folder) is { } file)
            {
                throw new IOException($"'{file}' is a file", e);
            }
            unwritable = $"the log file {path} cannot be written ({e.Message})";
            return null;
        }
    }

    /// <summary>One warning for the log that could not be opened (the store's error line is the one that matters to the player).</summary>
    public static void Report(Log log, string? unwritable)
    {
        if (unwritable is not null)
        {
            log.Warning($"Playing without a log file: {unwritable}; log lines go to standard error only.");
        }
    }

    private static string? FileInTheWay(string folder)
    {
        for (var at = Path.GetFullPath(folder); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at))
            {
                return at;
            }
            if (Directory.Exists(at))
            {
                return null;
            }
        }
        return null;
    }
}
