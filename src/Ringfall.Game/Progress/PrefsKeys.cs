namespace Ringfall.Game.Progress;

/// <summary>The keys of everything the game keeps between launches. Spelled exactly as stored on players' devices.</summary>
public static class PrefsKeys
{
    public const string Coins = "PlayerCoinsCount";
    public const string AvailiableSkins = "AvailiableSkins";
    public const string AvailiableWeapons = "AvailiableWeapons";
    public const string AvailiableFloaters = "AvailiableFloaters";
    public const string CurrentSkinID = "CurrentSkinID";
    public const string CurrentWeaponID = "CurrentWeaponID";
    public const string CurrentFloaterID = "CurrentFloaterID";
    public const string TotalPlayedGames = "TotalPlayedGames";
}
