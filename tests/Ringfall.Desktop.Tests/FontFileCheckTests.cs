/*
 * Feeds whole and deliberately damaged font bytes to FontFileCheck.Problem, which returns null for
 * a good font and a message otherwise. It then checks that FontSet.CheckFiles turns a missing or
 * damaged file into a ContentException carrying that file's path. The damage is made in memory
 * from the shipped fonts, which are themselves left as they are.
 */
using Ringfall.Desktop.Rendering;
using Ringfall.Desktop.Window;
using Ringfall.Game.Content;

namespace Ringfall.Desktop.Tests;

public sealed class FontFileCheckTests
{
    private static byte[] Shipped(string name) => File.ReadAllBytes(Path.Combine(ContentPaths.Fonts, name));

    [Theory]
    [InlineData(FontSet.RegularFile)]
    [InlineData(FontSet.BoldFile)]
    public void The_shipped_fonts_pass(string name) => Assert.Null(FontFileCheck.Problem(Shipped(name)));

    [Theory]
    // cut to a tenth, cut inside the directory, one byte changed deep in the glyphs, one in the directory's offsets, zeros, text
    [InlineData("cut", 0.1, "outside the file")]
    [InlineData("cut", 0.00005, "table directory")]
    [InlineData("flip", 0.6, "checksum")]
    [InlineData("flip-directory", 0, "")]
    [InlineData("zeros", 0, "not a TrueType font")]
    [InlineData("text", 0, "not a TrueType font")]
    public void A_damaged_font_is_caught_before_the_window_library_sees_it(string damage, double where, string says)
    {
        var f = Shipped(FontSet.RegularFile);
        // Cut sizes are fractions of the file rounded down, so 0.00005 of a 400,000-byte font
        // would keep 20 bytes, too few for its table directory. The directory flip hits byte 52: a
        // 12-byte header, two 16-byte entries, then the third entry's 4-byte tag and 4-byte
        // checksum.
        f = damage switch
        {
            "cut" => f[..(int)(f.Length * where)],
            "flip" => Flip(f, (int)(f.Length * where)),
            // The offset field of the third table entry.
            "flip-directory" => Flip(f, 12 + 16 * 2 + 8),
            "zeros" => new byte[f.Length],
            _ => "this is not a font at all"u8.ToArray(),
        };
        var problem = FontFileCheck.Problem(f);
        Assert.NotNull(problem);
        Assert.Contains(says, problem);
    }

    [Fact]
    public void A_missing_or_damaged_font_file_stops_the_start_naming_the_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ringfall-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var e = Assert.Throws<ContentException>(() => FontSet.CheckFiles(dir));
            Assert.Equal(Path.Combine(dir, FontSet.RegularFile), e.File);
            Assert.Contains("missing", e.Message);

            // The regular face has to be sound from here on, because the check would otherwise
            // stop at it and the bold file's error would not be reached.
            File.WriteAllBytes(Path.Combine(dir, FontSet.RegularFile), Shipped(FontSet.RegularFile));
            var bold = Shipped(FontSet.BoldFile);
            File.WriteAllBytes(Path.Combine(dir, FontSet.BoldFile), bold[..(bold.Length / 2)]);
            e = Assert.Throws<ContentException>(() => FontSet.CheckFiles(dir));
            Assert.Equal(Path.Combine(dir, FontSet.BoldFile), e.File);

            File.WriteAllBytes(Path.Combine(dir, FontSet.BoldFile), bold);
            // Passing means not throwing, now that both files are whole.
            FontSet.CheckFiles(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static byte[] Flip(byte[] f, int at)
    {
        var copy = (byte[])f.Clone();
        // XOR with a non-zero mask changes the byte whatever it held, so the damage cannot turn
        // out to be a no-op.
        copy[at] ^= 0x5A;
        return copy;
    }
}
