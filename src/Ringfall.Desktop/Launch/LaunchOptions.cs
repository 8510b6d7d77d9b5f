using Ringfall.Desktop.Headless;
using Ringfall.Desktop.Input;

namespace Ringfall.Desktop.Launch;

/// <summary>What the command line asked for; null means not given.</summary>
internal sealed record LaunchOptions(
    string? DataDir = null,
    ulong? Seed = null,
    int? Scene = null,
    string? Screenshot = null,
    int? Frames = null,
    InputScript? Input = null,
    bool Dev = false,
    HeadlessOptions? Headless = null);
