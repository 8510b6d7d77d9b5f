namespace Ringfall.Desktop.Headless;

/// <summary>
/// Standard error of a headless run: log lines, and on a terminal one progress line kept at the bottom, cleared
/// before each log line and drawn again after it. Lines may come from worker threads, so writes are serialised.
/// <para>
/// Off a terminal (a file, a pipe to a parent run), lines that may wait (<see cref="Hold"/>) gather in memory and go
/// out together, in order, once they would pass the hold size, before the next line that may not wait
/// (<see cref="WriteLine"/>), on <see cref="Flush"/> and on <see cref="Dispose"/>: the log file's policy, so the
/// two lose the same lines if the process dies. On a terminal every line goes out as it comes.
/// </para>
/// </summary>
internal sealed class StatusConsole(TextWriter error, bool isTerminal, int holdChars = 0) : IDisposable
{
    private const string ClearLine = "\r\u001b[K";

    private readonly Lock _lock = new();
    private readonly string _newLine = error.NewLine;
    private readonly char[] _held = new char[isTerminal ? 0 : Math.Max(0, holdChars)];
    private int _heldCount;
    private string? _status;

    public bool IsTerminal => isTerminal;

    /// <summary>A line that goes out at once, after whatever is held.</summary>
    public void WriteLine(string line)
    {
        lock (_lock)
        {
            WriteHeld();
            WriteNow(line);
        }
    }

    /// <summary>A line that may wait with others (an info line of the log); written at once when nothing is held.</summary>
    public void Hold(string line)
    {
        lock (_lock)
        {
            var count = line.Length + _newLine.Length;
            if (_heldCount + count > _held.Length)
            {
                WriteHeld();
                if (count > _held.Length)
                {
                    WriteNow(line);
                    return;
                }
            }
            line.CopyTo(_held.AsSpan(_heldCount));
            _newLine.CopyTo(_held.AsSpan(_heldCount + line.Length));
            _heldCount += count;
        }
    }

    /// <summary>Hands the held lines over: a point a crash after it cannot take back.</summary>
    public void Flush()
    {
        lock (_lock)
        {
            WriteHeld();
        }
    }

    /// <summary>Replaces the progress line; null takes it away. Nothing is drawn when standard error is not a terminal.</summary>
    public void SetStatus(string? status)
    {
        if (!isTerminal)
        {
            return;
        }
        lock (_lock)
        {
            error.Write(ClearLine);
            if (status is not null)
            {
                error.Write(status);
            }
            _status = status;
            error.Flush();
        }
    }

    public void Dispose() => Flush();

    private void WriteNow(string line)
    {
        if (_status is not null)
        {
            error.Write(ClearLine);
        }
        error.WriteLine(line);
        if (_status is not null)
        {
            error.Write(_status);
        }
        error.Flush();
    }

    private void WriteHeld()
    {
        var count = _heldCount;
        if (count == 0)
        {
            return;
        }
        // Taken off first: lines a failed write could not hand over are not written twice by the next one.
        _heldCount = 0;
        error.Write(_held.AsSpan(0, count));
        error.Flush();
    }
}
