namespace Ringfall.Game.Autoplay;

/// <summary>What a pick-up on the floor looks like it gives.</summary>
public enum PickupKind
{
    /// <summary>A blade bonus: another blade, longer blades or a faster spin.</summary>
    Blade,
    Heart,
    Coin,

    /// <summary>A box: a blade breaks it and a bonus falls out.</summary>
    Box,
}
