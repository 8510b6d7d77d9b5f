using System.Globalization;

namespace Ringfall.Game.Combatants;

/// <summary>
/// The texts of the numbers the stats canvases show (heal points, levels, damage), each made once and kept, so a
/// hit during a round makes no new text for a number it has shown before. Bounded: past the limit, texts are made
/// afresh each time. An arena forgets them when it is built, so texts of rounds long over do not pile up.
/// </summary>
public static class NumberTexts
{
    private const int Limit = 8192;

    private static readonly Dictionary<int, string> s_numbers = [];
    private static readonly Dictionary<(int, int), string> s_fractions = [];

    /// <summary>The number as a decimal integer, as <c>ToString</c> in the invariant culture writes it.</summary>
    public static string Of(int value)
    {
        if (!s_numbers.TryGetValue(value, out var text))
        {
            text = value.ToString(CultureInfo.InvariantCulture);
            if (s_numbers.Count < Limit)
            {
                s_numbers[value] = text;
            }
        }
        return text;
    }

    /// <summary>Drops the kept texts (those on show keep theirs).</summary>
    public static void Forget()
    {
        s_numbers.Clear();
        s_fractions.Clear();
    }

    /// <summary>"a/b", both decimal integers.</summary>
    public static string Fraction(int a, int b)
    {
        if (!s_fractions.TryGetValue((a, b), out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", a, b);
            if (s_fractions.Count < Limit)
            {
                s_fractions[(a, b)] = text;
            }
        }
        return text;
    }
}
