using System.Globalization;

namespace Ringfall.Engine.Diagnostics;

/// <summary>Appends lines to a log file, flushed per line so a crash keeps everything written before it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string line)
    {
        // Wall-clock stamps are for people reading the file; nothing in play depends on them.
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        _writer.WriteLine(stamp + " " + ConsoleLogSink.Format(level, line));
    }

    public void Dispose() => _writer.Dispose();
}
