namespace Ringfall.Engine.Scenes;

/// <summary>
/// One bit per type asked of objects' components, for each object's note of the types it has none of; types past
/// the first 64 asked for get none and are always looked for.
/// </summary>
internal static class ComponentBit<T>
{
    public static readonly ulong Bit = TypeSlots.NextComponentBit();
}
