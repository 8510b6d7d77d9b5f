using Ringfall.Engine.Diagnostics;

namespace Ringfall.Desktop.Headless;

/// <summary>
/// Every log line of a headless run on standard error, which it shares with the progress line. Info lines may wait
/// there as they wait in the log file; warnings and errors go out at once with everything before them.
/// </summary>
internal sealed class StandardErrorLogSink(StatusConsole console) : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info)
        {
            console.Hold("[info] " + line);
            return;
        }
        console.WriteLine(level == LogLevel.Warning ? "[warn] " + line : "[error] " + line);
    }

    public void Flush() => console.Flush();
}
