namespace Ringfall.Engine.Diagnostics;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(Format(level, line));
    }

    internal static string Format(LogLevel level, string line) => level switch
    {
        LogLevel.Warning => "[warn] " + line,
        LogLevel.Error => "[error] " + line,
        _ => "[info] " + line,
    };
}
