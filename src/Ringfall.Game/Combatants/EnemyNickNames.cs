namespace Ringfall.Game.Combatants;

/// <summary>The nicknames enemies are given, loaded from the game's content.</summary>
public sealed class EnemyNickNames
{
    public List<string> NickNames = [];
}
