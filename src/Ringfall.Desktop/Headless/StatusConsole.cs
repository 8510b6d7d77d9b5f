namespace Ringfall.Desktop.Headless;

/// <summary>
/// Standard error of a headless run: log lines, and on a terminal one progress line kept at the bottom, cleared
/// before each log line and drawn again after it. Lines may come from worker threads, so writes are serialised.
/// </summary>
internal sealed class StatusConsole(TextWriter error, bool isTerminal)
{
    private const string ClearLine = "\r\u001b[K";

    private readonly Lock _lock = new();
    private string? _status;

    public bool IsTerminal => isTerminal;

    public void WriteLine(string line)
    {
        lock (_lock)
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
}
