using System.Buffers.Binary;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Looks a TrueType file over before the window library parses it: that parser trusts every offset in the
/// file and a damaged one takes the whole process down. Checks the table directory, that every table lies inside
/// the file with its checksum right, the tables a glyph font needs, and that the glyph index stays inside glyf.
/// </summary>
internal static class FontFileCheck
{
    private static readonly string[] s_required = ["cmap", "head", "hhea", "hmtx", "loca", "maxp", "glyf"];

    /// <summary>Null when the file looks whole, otherwise what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({e.Message})";
        }
        return Problem(bytes);
    }

    public static string? Problem(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12)
        {
            return "is too short to be a font";
        }
        var version = BinaryPrimitives.ReadUInt32BigEndian(f);
        if (version is not (0x00010000u or 0x74727565u))
        {
            return "is not a TrueType font";
        }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        if (tables == 0 || 12 + 16 * tables > f.Length)
        {
            return "has a damaged table directory";
        }
        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var entry = f.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            var sum = BinaryPrimitives.ReadUInt32BigEndian(entry[4..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset > (uint)f.Length || length > (uint)f.Length - offset)
            {
                return $"has its table '{tag}' outside the file (cut short?)";
            }
            // head holds the whole file's adjustment in its own sum, so its sum is left out.
            if (tag != "head" && Checksum(f.Slice((int)offset, (int)length)) != sum)
            {
                return $"has a damaged table '{tag}' (checksum)";
            }
            found[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in s_required)
        {
            if (!found.ContainsKey(tag))
            {
                return $"has no '{tag}' table";
            }
        }
        var head = found["head"];
        var maxp = found["maxp"];
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(f[(head.Offset + 12)..]) != 0x5F0F3CF5u || maxp.Length < 6)
        {
            return "has a damaged 'head' or 'maxp' table";
        }
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(f[(head.Offset + 50)..]) != 0;
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(f[(maxp.Offset + 4)..]);
        var loca = found["loca"];
        var glyf = found["glyf"];
        var entrySize = longOffsets ? 4 : 2;
        if (glyphs == 0 || loca.Length < (glyphs + 1) * entrySize)
        {
            return "has a damaged 'loca' table";
        }
        var locaSpan = f.Slice(loca.Offset, loca.Length);
        for (var g = 0; g <= glyphs; g++)
        {
            long at = longOffsets
                ? BinaryPrimitives.ReadUInt32BigEndian(locaSpan[(g * 4)..])
                : 2L * BinaryPrimitives.ReadUInt16BigEndian(locaSpan[(g * 2)..]);
            if (at > glyf.Length)
            {
                return "has glyphs outside its 'glyf' table";
            }
        }
        return null;
    }

    private static uint Checksum(ReadOnlySpan<byte> table)
    {
        uint sum = 0;
        var whole = table.Length & ~3;
        for (var i = 0; i < whole; i += 4)
        {
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(table[i..]));
        }
        if (whole < table.Length)
        {
            Span<byte> tail = stackalloc byte[4];
            tail.Clear();
            table[whole..].CopyTo(tail);
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(tail));
        }
        return sum;
    }
}
