using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Ringfall.Engine.Diagnostics;

/// <summary>
/// Appends lines to a log file. By default each line is handed to the system in one write as it comes, so a crash
/// keeps everything written before it. With a hold size, info lines gather in memory and go out together once they
/// would pass it, and at once with every warning or error, on <see cref="Flush"/> and on dispose: a process that
/// dies keeps every line up to the last of those and loses at most the info lines after it. The bytes on disk are
/// the same either way, stamps included (a line is stamped when it is written, not when it goes out). Once the file
/// would pass its size cap it is renamed to <c>NAME.1.EXT</c> (replacing the older one) and a fresh file begins, so
/// the log never holds more than about two caps on disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>A hold size for a process that logs many info lines: a few dozen writes a megabyte rather than thousands.</summary>
    public const int BatchHoldBytes = 8 * 1024;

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

    // What the current file holds, the lines still held in memory included.
    private long _length;

    // Info lines not yet handed to the system; empty when lines are not held.
    private readonly byte[] _held;
    private int _heldCount;
    private bool _disposed;

    // A flush may come from an unhandled-exception handler on another thread.
    private readonly Lock _lock = new();

    // The line as it goes to the file, kept between lines; it starts with the stamp of the second last written.
    private byte[] _bytes = new byte[256];
    private long _stampSecond = -1;

    /// <param name="holdBytes">How many bytes of info lines may wait in memory; 0 writes every line as it comes.</param>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int holdBytes = 0)
    {
        _path = Path.GetFullPath(path);
        _maxBytes = Math.Max(1, maxBytes);
        _held = new byte[Math.Max(0, holdBytes)];
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        _stream = Open();
    }

    /// <summary>Where the previous file goes when the current one is full: ringfall.log → ringfall.1.log.</summary>
    public static string RotatedPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Write(LogLevel level, string line)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            WriteLine(level, line);
        }
    }

    private void WriteLine(LogLevel level, string line)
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
            // What is held belongs to the file being moved aside.
            WriteHeld();
            Rotate();
        }
        _length += bytes;
        if (_held.Length == 0)
        {
            _stream.Write(_bytes, 0, bytes);
            return;
        }
        if (_heldCount + bytes > _held.Length)
        {
            WriteHeld();
        }
        if (bytes > _held.Length)
        {
            _stream.Write(_bytes, 0, bytes);
            return;
        }
        _bytes.AsSpan(0, bytes).CopyTo(_held.AsSpan(_heldCount));
        _heldCount += bytes;
        if (level != LogLevel.Info)
        {
            WriteHeld();
        }
    }

    /// <summary>Hands the held lines to the system: a point a crash after it cannot take back.</summary>
    public void Flush()
    {
        lock (_lock)
        {
            if (!_disposed)
            {
                WriteHeld();
            }
        }
    }

    private void WriteHeld()
    {
        var count = _heldCount;
        if (count == 0)
        {
            return;
        }
        // Taken off first: lines a failed write could not save are not written twice by the next one.
        _heldCount = 0;
        _stream.Write(_held, 0, count);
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

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            try
            {
                WriteHeld();
            }
            catch (IOException)
            {
                // A full disk loses the held lines, as it would have lost them one by one.
            }
            _stream.Dispose();
        }
    }
}
