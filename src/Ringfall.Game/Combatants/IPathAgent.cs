namespace Ringfall.Game.Combatants;

/// <summary>The two things a combatant state asks of an enemy's path-finding agent. The navigation
/// agent component implements it; the state finds it on the enemy's root object.</summary>
public interface IPathAgent
{
    float MaxSpeed { get; set; }

    /// <summary>Drops the current path and plans a new one at once.</summary>
    void SearchPath();
}
