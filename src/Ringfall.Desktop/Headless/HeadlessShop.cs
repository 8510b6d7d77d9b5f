namespace Ringfall.Desktop.Headless;

/// <summary>The autopilot's visit to the shop between rounds.</summary>
internal static class HeadlessShop
{
    public const string Unavailable = "--shop needs the shop's buying, which this build does not have yet; run without it.";
}
