namespace Ringfall.Game.Content;

/// <summary>
/// The shape of pickups.json: how the bonus kinds look, which kinds make the bonus list, the coin and the heart,
/// the drops' and the debris' physics, and for each arena (by name) its boxes, breakable obstacles and loose bonuses.
/// </summary>
public sealed record PickupsFile(
    BonusLookRow[] Kinds,
    string[] Bonuses,
    string Coin,
    string Heal,
    float DropMass,
    string BoxColor,
    float BoxSize,
    float DebrisSeconds,
    float ExplodeForce,
    float ExplodeRadius,
    Dictionary<string, ArenaPickupsRow> Arenas);
