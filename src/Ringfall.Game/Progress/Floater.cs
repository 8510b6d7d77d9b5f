using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Progress;

/// <summary>One cart: the heal points and speed it gives its rider, its price and its model.</summary>
public sealed class Floater
{
    public int HealPoints;
    public float Speed;
    public int Price;
    public Template? MeshPrefab;

    public string DisplayName { get; init; } = "";
}
