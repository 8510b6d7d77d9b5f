using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Match;

/// <summary>What combatants, bodies and blades call; each acts on <see cref="round"/> and does nothing while it is gone.</summary>
public sealed partial class Round
{
    private static Round? Current => round.Alive() ? round : null;

    public static void GetDamage(string attackerName, string victimName) =>
        Current?.OnGetDamage?.Invoke(attackerName, victimName);

    /// <summary>Start-up check: an arena without two combatants, or without the player, ends at once.</summary>
    public static void CheckPlayersCount()
    {
        var r = Current;
        if (r is null)
        {
            return;
        }
        r.DisplayAlivePlayersCount();
        var combatants = r.Scene.FindAll<Stats>().Count;
        if (combatants < 2)
        {
            r.EndGame();
        }
        else if (r.Scene.FindFirst<PlayerStats>() is null && !r.isGameEnded)
        {
            r.EndGame();
        }
    }

    public static void DisplayCoinsCount()
    {
        var r = Current;
        if (r?.coinCountText is not null)
        {
            r.coinCountText.Text = Number(r.Settings.GetInt(PrefsKeys.Coins));
        }
    }

    public static void AddDestroyedEnemies()
    {
        if (Current is { } r)
        {
            r.destroyedEnemies++;
        }
    }

    public static void AddPickedCoin()
    {
        if (Current is { } r)
        {
            r.pickedCoins++;
        }
    }

    public static void PlayerKilled()
    {
        if (Current is { } r)
        {
            r.isPlayerAlive = false;
            r.EndGame();
        }
    }

    /// <summary>Takes a dead enemy's root out of the registry, and with it every enemy destroyed unreported.</summary>
    public static void RemoveEnemyFromList(GameObject? enemy)
    {
        var r = Current;
        if (r is null)
        {
            return;
        }
        var index = r.Enemies.FindIndex(e => ReferenceEquals(e, enemy));
        if (index >= 0)
        {
            r.Enemies.RemoveAt(index);
        }
        r.Enemies.RemoveAll(static e => !e.Alive());
        r.DisplayAlivePlayersCount();
        if (r.Enemies.Count == 0)
        {
            r.EndGame();
        }
    }
}
