using Raylib_cs;

namespace Ringfall.Desktop.Input;

/// <summary>Key names as game code asks for them ("K", "F1", "Escape", "Space"): the key enum's member names.</summary>
internal static class KeyNames
{
    private static readonly Dictionary<KeyboardKey, string> s_cache = [];

    public static string Of(KeyboardKey key)
    {
        if (!s_cache.TryGetValue(key, out var name))
        {
            name = Enum.GetName(key) ?? ((int)key).ToString(System.Globalization.CultureInfo.InvariantCulture);
            s_cache[key] = name;
        }
        return name;
    }
}
