namespace Ringfall.Game.Audio;

/// <summary>The game's sound cues. Game code asks for them by these names; the window knows how each one sounds.</summary>
public static class GameSounds
{
    public const string Hit = "hit";
    public const string Pick = "pick";
    public const string Death = "death";
    public const string Purchase = "purchase";
    public const string ResultRow = "row";

    public static readonly string[] All = [Hit, Pick, Death, Purchase, ResultRow];
}
