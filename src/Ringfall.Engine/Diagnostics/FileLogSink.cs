using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Ringfall.Engine.Diagnostics;

/// <summary>
/// Appends lines to a log file, each handed to the system in one write as it comes, so a crash keeps everything
/// written before it. Once the file would pass its size cap it is renamed to <c>NAME.1.EXT</c> (replacing the
/// older one) and a fresh file begins, so the log never holds more than about two caps on disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    // "yyyy-MM-ddTHH:mm:ss." — the part of a stamp that changes once a second.
    private const int SecondsLength = 20;

    // The whole stamp and the space after it: the seconds part, three digits of milliseconds, 'Z' and ' '.
    private const int StampLength = SecondsLength + 5;

    private static readonly UTF8Encoding s_utf8 = new(false);
    private static readonly byte[] s_newLine = s_utf8.GetBytes(Environment.NewLine);
    private static readonly byte[] s_info = s_utf8.GetBytes(ConsoleLogSink.Prefix(LogLevel.Info));
    private static readonly byte[] s_warning = s_utf8.GetBytes(ConsoleLogSink.Prefix(LogLevel.Warning));
    private static readonly byte[] s_error = s_utf8.GetBytes(ConsoleLogSink.Prefix(LogLevel.Error));

    private readonly string _path;
    private readonly long _maxBytes;
    private FileStream _stream;
    private long _length;

    // The line as it goes to the file, kept between lines; it starts with the stamp of the second last written.
    private byte[] _bytes = new byte[256];
    private long _stampSecond = -1;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = Path.GetFullPath(path);
        _maxBytes = Math.Max(1, maxBytes);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        _stream = Open();
    }

    /// <summary>Where the previous file goes when the current one is full: ringfall.log → ringfall.1.log.</summary>
    public static string RotatedPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Write(LogLevel level, string line)
    {
        var prefix = level switch
        {
            LogLevel.Warning => s_warning,
            LogLevel.Error => s_error,
            _ => s_info,
        };
        var bytes = StampLength + prefix.Length + s_utf8.GetByteCount(line) + s_newLine.Length;
        if (bytes > _bytes.Length)
        {
            var grown = new byte[Math.Max(bytes, _bytes.Length * 2)];
            _bytes.AsSpan(0, SecondsLength).CopyTo(grown);
            _bytes = grown;
        }
        // Wall-clock stamps are for people reading the file; nothing in play depends on them.
        Stamp(DateTime.UtcNow);
        var at = StampLength;
        prefix.CopyTo(_bytes, at);
        at += prefix.Length;
        at += s_utf8.GetBytes(line, 0, line.Length, _bytes, at);
        s_newLine.CopyTo(_bytes, at);
        if (_length > 0 && _length + bytes > _maxBytes)
        {
            Rotate();
        }
        _stream.Write(_bytes, 0, bytes);
        _length += bytes;
    }

    /// <summary>Writes "yyyy-MM-ddTHH:mm:ss.fffZ " at the start of the line buffer.</summary>
    private void Stamp(DateTime now)
    {
        var second = now.Ticks / TimeSpan.TicksPerSecond;
        if (second != _stampSecond)
        {
            _stampSecond = second;
            // Formatted in place: a string a second would be the only thing a quiet frame allocates.
            Span<char> text = stackalloc char[SecondsLength];
            now.TryFormat(text, out _, "yyyy-MM-ddTHH:mm:ss.", CultureInfo.InvariantCulture);
            for (var i = 0; i < SecondsLength; i++)
            {
                _bytes[i] = (byte)text[i];
            }
        }
        var millisecond = (int)(now.Ticks / TimeSpan.TicksPerMillisecond % 1000);
        _bytes[SecondsLength] = (byte)('0' + millisecond / 100);
        _bytes[SecondsLength + 1] = (byte)('0' + millisecond / 10 % 10);
        _bytes[SecondsLength + 2] = (byte)('0' + millisecond % 10);
        _bytes[SecondsLength + 3] = (byte)'Z';
        _bytes[SecondsLength + 4] = (byte)' ';
    }

    private void Rotate()
    {
        _stream.Dispose();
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
        _stream = Open();
    }

    // Unbuffered: every write goes straight to the system.
    private FileStream Open()
    {
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        _length = stream.Length;
        return stream;
    }

    public void Dispose() => _stream.Dispose();
}
