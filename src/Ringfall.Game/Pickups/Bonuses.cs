using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Pickups;

/// <summary>The bonus templates a broken box may drop.</summary>
public sealed class Bonuses
{
    public Template[] bonuses = [];
}
