namespace Ringfall.Desktop.Launch;

internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The window could not open, a screenshot could not be written, or the game failed at start-up.</summary>
    public const int Failure = 1;

    public const int BadArguments = 2;
}
