using Ringfall.Game.Autoplay;

namespace Ringfall.Desktop.Headless;

/// <summary>Rounds played one after another in this process, on the data folder's own store.</summary>
internal sealed class LocalRounds(HeadlessSession session, RoundSettings settings, ulong runSeed) : IRoundSource
{
    public IEnumerable<RoundOutcome> Play(int rounds)
    {
        for (var i = 1; i <= rounds; i++)
        {
            yield return PlayRound(session, settings, runSeed, i);
        }
    }

    /// <summary>Round <paramref name="round"/> of the run, seeded from the run's seed and its number alone.</summary>
    public static RoundOutcome PlayRound(HeadlessSession session, RoundSettings settings, ulong runSeed, int round)
    {
        var seed = AutopilotRound.RoundSeed(runSeed, round);
        session.Log.Info($"Round {round}: seed {seed}.");
        return AutopilotRound.Play(settings, seed);
    }

    public void Dispose()
    {
    }
}
