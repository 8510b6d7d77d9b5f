using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Diagnostics;

/// <summary>Info, warning and error lines, fanned out to every sink (console, file, test recorder).</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];

    public event Action<LogLevel, string>? LineWritten;

    public int ErrorCount { get; private set; }

    /// <summary>Some sink or handler takes the lines, so a caller knows whether making one is worth it.</summary>
    public bool HasListeners => _sinks.Count > 0 || LineWritten is not null;
    public int WarningCount { get; private set; }

    public Log AddSink(ILogSink sink)
    {
        _sinks.Add(sink);
        return this;
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error line naming where the failure happened, with the exception and its stack.</summary>
    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"Exception in {where}: {e}");

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        else if (level == LogLevel.Warning)
        {
            WarningCount++;
        }
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (IOException)
            {
                // A full disk or a closed console must never take the game down.
            }
        }
        LineWritten?.Invoke(level, message);
    }

    /// <summary>
    /// A point worth keeping if the process dies soon after (a scene loaded, a round ended): sinks that hold info
    /// lines hand them over. Warnings and errors never wait for one.
    /// </summary>
    public void Flush()
    {
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Flush();
            }
            catch (IOException)
            {
            }
        }
    }
}
