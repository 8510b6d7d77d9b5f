using Ringfall.Game.Autoplay;

namespace Ringfall.Desktop.Headless;

/// <summary>Where a run's rounds are played: here, one after another, or spread over worker processes.</summary>
internal interface IRoundSource : IDisposable
{
    /// <summary>The outcomes of rounds 1 to <paramref name="rounds"/>, in round order, each as soon as it is known.</summary>
    IEnumerable<RoundOutcome> Play(int rounds);
}
