namespace Ringfall.Engine.Diagnostics;

public interface ILogSink
{
    void Write(LogLevel level, string line);
}
