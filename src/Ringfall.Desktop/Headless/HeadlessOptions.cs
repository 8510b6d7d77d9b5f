using Ringfall.Game.Autoplay;

namespace Ringfall.Desktop.Headless;

/// <summary>What <c>--headless</c> was asked to do; the data folder, seed and arena come with the other options.</summary>
/// <param name="Worker">Set for the worker processes of <c>--jobs</c>: rounds are read from standard input.</param>
internal sealed record HeadlessOptions(
    int Rounds = 1,
    int Jobs = 1,
    double MaxRoundSeconds = RoundSettings.DefaultMaxSeconds,
    bool Shop = false,
    string? Report = null,
    bool Worker = false);
