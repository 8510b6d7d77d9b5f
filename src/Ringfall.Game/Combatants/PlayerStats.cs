using Ringfall.Game.Match;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Combatants;

/// <summary>The player's combatant state: heal points from the chosen cart, kills counted on level-ups, coin picks.</summary>
public sealed class PlayerStats : Stats
{
    public const string PlayerName = "ruvek";
    public const int CoinValue = 100;

    /// <summary>The player's hearts display; the state itself never reads it (the HUD's feed does).</summary>
    public HealPointsUI? HealPointsUI;

    protected override void Start()
    {
        base.Start();
        Name = PlayerName;
        TakeHealPointsFrom(floaters[Settings.GetInt(PrefsKeys.CurrentFloaterID)]);
        Round = Scene.FindFirst<Round>();
        if (Round is not null)
        {
            Round.OnGetDamage += OnGetDamage;
        }
        isPlayer = true;
        DisplayHealPoints();
    }

    public override void UpgradeLevel()
    {
        base.UpgradeLevel();
        Match.Round.AddDestroyedEnemies();
    }

    /// <summary>Counts the coin for the round and adds its value to the stored balance at once.</summary>
    public void PickCoin()
    {
        Match.Round.AddPickedCoin();
        Log.Info("CoinPicked");
        Settings.SetInt(PrefsKeys.Coins, StoredProgress.Add(Settings.GetInt(PrefsKeys.Coins), CoinValue));
        Match.Round.DisplayCoinsCount();
    }
}
