using System.Globalization;
using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Diagnostics;

/// <summary>
/// Appends lines to a log file, flushed per line so a crash keeps everything written before it. Once the file
/// would pass its size cap it is renamed to <c>NAME.1.EXT</c> (replacing the older one) and a fresh file begins,
/// so the log never holds more than about two caps on disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly string _path;
    private readonly long _maxBytes;
    private StreamWriter _writer;
    private long _length;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = Path.GetFullPath(path);
        _maxBytes = Math.Max(1, maxBytes);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        _writer = Open();
    }

    /// <summary>Where the previous file goes when the current one is full: ringfall.log → ringfall.1.log.</summary>
    public static string RotatedPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Write(LogLevel level, string line)
    {
        // Wall-clock stamps are for people reading the file; nothing in play depends on them.
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        var text = stamp + " " + ConsoleLogSink.Format(level, line);
        var bytes = _writer.Encoding.GetByteCount(text) + _writer.NewLine.Length;
        if (_length > 0 && _length + bytes > _maxBytes)
        {
            Rotate();
        }
        _writer.WriteLine(text);
        _length += bytes;
    }

    private void Rotate()
    {
        _writer.Dispose();
        try
        {
            File.Move(_path, RotatedPath(_path), overwrite: true);
        }
        catch (IOException)
        {
            // Another process holds the old file: keep writing to the current one rather than lose lines.
        }
        catch (UnauthorizedAccessException)
        {
        }
        _writer = Open();
    }

    private StreamWriter Open()
    {
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = stream.Length;
        return new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Dispose() => _writer.Dispose();
}
