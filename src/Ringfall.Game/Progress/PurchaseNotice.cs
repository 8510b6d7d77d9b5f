using System.Globalization;
using Ringfall.Engine;
using Ringfall.Game.Audio;

namespace Ringfall.Game.Progress;

/// <summary>What every purchase tells the player and the log, once the coins and the owned list are stored.</summary>
public static class PurchaseNotice
{
    public static void Bought(GameRuntime runtime, string item, int price)
    {
        runtime.Sounds.Play(GameSounds.Purchase);
        var balance = runtime.Settings.GetInt(PrefsKeys.Coins).ToString(CultureInfo.InvariantCulture);
        runtime.Log.Info($"Bought {item} for {price.ToString(CultureInfo.InvariantCulture)} coins; balance written {balance}.");
    }
}
