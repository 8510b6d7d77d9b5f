namespace Ringfall.Game.Autoplay;

/// <summary>
/// One round as the autopilot played it. Kills, coins and reward are the result screen's; the balances and the
/// played-games count are the store's, read at the round's start-up and after its end. A timed-out round has no
/// result screen: its reward is 0 and the store is left as it was at the start.
/// </summary>
public sealed record RoundOutcome(
    int Arena,
    bool Won,
    bool TimedOut,
    int Kills,
    int Coins,
    int Reward,
    int BalanceBefore,
    int BalanceAfter,
    int PlayedGames,
    double SimSeconds,
    int Weapon,
    int Cart);
