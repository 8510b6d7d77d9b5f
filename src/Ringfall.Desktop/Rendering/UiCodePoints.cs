namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Every character the UI can show. Glyphs are baked into the font atlas up front; a character missing
/// from this list does not render, so add symbols here when the UI starts using them.
/// </summary>
internal static class UiCodePoints
{
    private static readonly (int First, int Last)[] s_ranges =
    [
        (0x0020, 0x007E), // ASCII
        (0x00A0, 0x00FF), // Latin-1: accents, ×, °, ±, «»
        (0x0400, 0x045F), // Cyrillic
        (0x2013, 0x2014), // en and em dash
        (0x2018, 0x201E), // curly quotes
        (0x2022, 0x2022), // bullet
        (0x2026, 0x2026), // ellipsis
        (0x20AC, 0x20AC), // euro
        (0x2190, 0x2193), // arrows
        (0x2605, 0x2606), // stars
        (0x2665, 0x2665), // heart
        (0x25B6, 0x25B6), // play triangle
        (0x25C0, 0x25C0), // back triangle
        (0x25CF, 0x25CF), // dot
        (0x2713, 0x2715), // check and cross marks
    ];

    public static int[] All { get; } = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        foreach (var (first, last) in s_ranges)
        {
            for (var c = first; c <= last; c++)
            {
                list.Add(c);
            }
        }
        return [.. list];
    }
}
