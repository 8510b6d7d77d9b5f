using Ringfall.Game.Autoplay;

namespace Ringfall.Desktop.Headless;

/// <summary>
/// Rounds played one after another in this process, on the data folder's own store; with <paramref name="shop"/>
/// the autopilot visits the menu's shop after each round, so a purchase carries into the rounds after it.
/// </summary>
internal sealed class LocalRounds(HeadlessSession session, RoundSettings settings, ulong runSeed, bool shop = false) : IRoundSource
{
    public IEnumerable<RoundOutcome> Play(int rounds)
    {
        for (var i = 1; i <= rounds; i++)
        {
            yield return PlayRound(session, settings, runSeed, i, shop);
        }
    }

    /// <summary>Round <paramref name="round"/> of the run, seeded from the run's seed and its number alone.</summary>
    public static RoundOutcome PlayRound(HeadlessSession session, RoundSettings settings, ulong runSeed, int round, bool shop = false)
    {
        var seed = AutopilotRound.RoundSeed(runSeed, round);
        session.Log.Info($"Round {round}: seed {seed}.");
        var played = AutopilotRound.Start(settings, seed);
        while (played.Step())
        {
        }
        var outcome = played.Finish();
        if (shop && AutopilotShopper.Visit(played.Runtime) is { } bought)
        {
            session.Log.Info($"After round {round} the autopilot bought {bought}.");
        }
        return outcome;
    }

    public void Dispose()
    {
    }
}
