using System.Collections.Concurrent;
using Ringfall.Engine.Rendering;

namespace Ringfall.Game.Content;

/// <summary>
/// Authored shape names as the renderer's shapes. Every round builds the same models from the same content, so
/// each name is parsed once for the process rather than for every part of every model built.
/// </summary>
internal static class ShapeNames
{
    private static readonly ConcurrentDictionary<string, PrimitiveShape> s_parsed = new(StringComparer.Ordinal);

    /// <exception cref="ArgumentException">The name is no shape (content validation turns such content away first).</exception>
    public static PrimitiveShape Parse(string name) =>
        s_parsed.TryGetValue(name, out var shape) ? shape : s_parsed.GetOrAdd(name, static n => Enum.Parse<PrimitiveShape>(n, ignoreCase: true));
}
