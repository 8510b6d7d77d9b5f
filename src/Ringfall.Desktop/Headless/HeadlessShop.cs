namespace Ringfall.Desktop.Headless;

/// <summary>What the command line says of the autopilot's visits to the shop between rounds.</summary>
internal static class HeadlessShop
{
    public const string NeedsOneJob = "--shop makes every round depend on what was bought before it, so it plays with --jobs 1 only.";
}
