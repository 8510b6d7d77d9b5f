using System.Globalization;

namespace Ringfall.Game.Progress;

/// <summary>
/// The owned-id list text: entries cut at every ';', never trimmed. Membership compares texts exactly, so the
/// " 1" left by the first-start default does not own id 1; the highest entry reads numbers leniently.
/// </summary>
public static class OwnedIdList
{
    public const char Separator = ';';

    /// <summary>Every piece between separators, empty ones included; the empty text is one empty entry.</summary>
    public static string[] Split(string list) => (list ?? "").Split(Separator);

    public static bool Contains(string list, int id)
    {
        var text = id.ToString(CultureInfo.InvariantCulture);
        foreach (var entry in Split(list))
        {
            if (string.Equals(entry, text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The list with <paramref name="id"/> added, all entries in ordinal text order.</summary>
    public static string Append(string list, int id)
    {
        var entries = new List<string>(Split(list)) { id.ToString(CultureInfo.InvariantCulture) };
        entries.Sort(StringComparer.Ordinal);
        return string.Join(Separator, entries);
    }

    /// <summary>The largest id in the list, 0 when none is larger.</summary>
    public static int Highest(string list)
    {
        var highest = 0;
        foreach (var entry in Split(list))
        {
            if (entry.Length == 0)
            {
                continue;
            }
            if (int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > highest)
            {
                highest = value;
            }
        }
        return highest;
    }

    /// <summary>Non-empty entries, duplicates included.</summary>
    public static int Count(string list)
    {
        var count = 0;
        foreach (var entry in Split(list))
        {
            if (entry.Length > 0)
            {
                count++;
            }
        }
        return count;
    }
}
