/*
 * Sets how a log line is counted, prefixed and held before reaching disk.
 */
namespace Ringfall.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
