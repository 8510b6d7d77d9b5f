namespace Ringfall.Desktop.Launch;

/// <summary>The outcome of reading the command line: options to start with, or an exit code to stop with.</summary>
internal sealed record LaunchParse(LaunchOptions? Options, int ExitCode)
{
    public static LaunchParse Start(LaunchOptions options) => new(options, ExitCodes.Ok);

    public static LaunchParse Exit(int code) => new(null, code);
}
