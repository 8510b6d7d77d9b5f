using Ringfall.Engine.Diagnostics;

namespace Ringfall.Desktop.Headless;

/// <summary>Every log line of a headless run on standard error, which it shares with the progress line.</summary>
internal sealed class StandardErrorLogSink(StatusConsole console) : ILogSink
{
    public void Write(LogLevel level, string line) => console.WriteLine(level switch
    {
        LogLevel.Warning => "[warn] " + line,
        LogLevel.Error => "[error] " + line,
        _ => "[info] " + line,
    });
}
