namespace Ringfall.Engine.Diagnostics;

public interface ILogSink
{
    void Write(LogLevel level, string line);

    /// <summary>Hands over whatever lines the sink still holds; most hold none.</summary>
    void Flush()
    {
    }
}
