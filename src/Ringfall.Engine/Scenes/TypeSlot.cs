namespace Ringfall.Engine.Scenes;

/// <summary>A small number per type searched for, so a scene finds its list of that type by array index.</summary>
internal static class TypeSlot<T>
{
    public static readonly int Id = TypeSlots.Next();
}
