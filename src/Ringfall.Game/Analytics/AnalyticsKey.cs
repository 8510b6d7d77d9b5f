namespace Ringfall.Game.Analytics;

/// <summary>
/// The analytics API key's form: 36 characters, hexadecimal digits in groups of 8, 4, 4, 4 and 12 joined by
/// hyphens. The key itself is a secret: it is checked here, never printed.
/// </summary>
public static class AnalyticsKey
{
    public const int Length = 36;

    private static readonly int[] s_hyphens = [8, 13, 18, 23];

    public static bool IsValid(string? key)
    {
        if (key is null || key.Length != Length)
        {
            return false;
        }
        for (var i = 0; i < key.Length; i++)
        {
            var hyphen = Array.IndexOf(s_hyphens, i) >= 0;
            if (hyphen ? key[i] != '-' : !char.IsAsciiHexDigit(key[i]))
            {
                return false;
            }
        }
        return true;
    }
}
