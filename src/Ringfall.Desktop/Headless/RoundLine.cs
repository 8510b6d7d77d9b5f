/*
 * Writes the JSON by hand under the invariant culture, so decimals keep a point on any machine's
 * locale.
 */
using System.Globalization;
using Ringfall.Game.Autoplay;

namespace Ringfall.Desktop.Headless;

/// <summary>The JSON lines of a headless run on standard output, field for field in a fixed order and spacing.</summary>
internal static class RoundLine
{
    public static string Format(int round, RoundOutcome o) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"round\": {round}, \"arena\": {o.Arena}, \"won\": {Bool(o.Won)}, \"timedOut\": {Bool(o.TimedOut)}, \"kills\": {o.Kills}, \"coins\": {o.Coins}, \"reward\": {o.Reward}, \"balanceBefore\": {o.BalanceBefore}, \"balanceAfter\": {o.BalanceAfter}, \"playedGames\": {o.PlayedGames}, \"simSeconds\": {o.SimSeconds:0.00}}}");

    /// <summary>
    /// The floor on wall time avoids dividing by zero, whose result is no JSON number; 600
    /// simulated seconds in 2 real ones give a speedup of 300.0.
    /// </summary>
    public static string Summary(int rounds, int won, int timedOut, double simSeconds, double wallSeconds) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"rounds\": {rounds}, \"won\": {won}, \"timedOut\": {timedOut}, \"simSeconds\": {simSeconds:0.00}, \"wallSeconds\": {wallSeconds:0.000}, \"speedup\": {simSeconds / Math.Max(wallSeconds, 1e-6):0.0}}}");

    /// <summary>
    /// Interpolating a bool directly would print True or False, which JSON does not accept.
    /// </summary>
    private static string Bool(bool value) => value ? "true" : "false";
}
