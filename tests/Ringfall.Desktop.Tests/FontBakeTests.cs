/*
 * Runs the font bake on the shipped faces and on folders with a bad bold face, then inspects the
 * warnings, glyph lists and atlases it returns. Both tests go through the local Bake helper, which
 * turns a missing native library into a skipped test.
 */
using Ringfall.Desktop.Rendering;
using Ringfall.Desktop.Tests.Support;
using Ringfall.Desktop.Window;

namespace Ringfall.Desktop.Tests;

/// <summary>The font is rasterised off the window's thread, before any window exists, so none is opened here.</summary>
public sealed unsafe class FontBakeTests
{
    [SkippableFact]
    public void The_shipped_faces_bake_at_each_size_with_every_code_point_and_no_window()
    {
        using var bake = Bake(ContentPaths.Fonts, [20, 64], [48]);

        Assert.Empty(bake.Warnings);
        // Faces come out with the regular sizes first and then the bold ones, and the later size
        // comparison relies on it: Faces[0] is 20 px and Faces[1] is 64 px.
        Assert.Equal([(false, 20), (false, 64), (true, 48)], bake.Faces.Select(f => (f.Bold, f.Size)));
        var codePoints = UiCodePoints.All;
        foreach (var face in bake.Faces)
        {
            Assert.True(face.Pending);
            Assert.Equal(codePoints.Length, face.GlyphCount);
            Assert.True(face.Atlas.Width > 0 && face.Atlas.Height > 0);
            // Every glyph in the order asked for: drawing finds a character by its place in this list.
            for (var i = 0; i < codePoints.Length; i++)
            {
                Assert.Equal(codePoints[i], face.Glyphs[i].Value);
            }
        }
        var a = Array.IndexOf(codePoints, 'A');
        // The sizes differ by 3.2 times, so asking for more than twice the height leaves room for
        // rounding to whole pixels.
        Assert.True(bake.Faces[1].Recs[a].Height > 2 * bake.Faces[0].Recs[a].Height, "a glyph at 64 px is not larger than at 20 px");

        // Disposing here lets the test see Pending drop to false; the using declaration disposes
        // again at the end, so a second Dispose must be harmless.
        bake.Dispose();
        Assert.All(bake.Faces, f => Assert.False(f.Pending));
    }

    [SkippableTheory]
    [InlineData("damaged", true)]
    [InlineData("missing", false)]
    public void A_bad_face_is_left_out_and_the_other_still_bakes(string what, bool warns)
    {
        using var temp = new TempFolder();
        File.Copy(Path.Combine(ContentPaths.Fonts, FontSet.RegularFile), temp.File(FontSet.RegularFile));
        if (what == "damaged")
        {
            var bold = File.ReadAllBytes(Path.Combine(ContentPaths.Fonts, FontSet.BoldFile));
            // Keeping the first third leaves the start of the font readable while most of its data
            // is gone. The missing case writes no bold file at all and expects no warning.
            File.WriteAllBytes(temp.File(FontSet.BoldFile), bold[..(bold.Length / 3)]);
        }

        using var bake = Bake(temp.Path, [20], [48]);

        Assert.Equal([(false, 20)], bake.Faces.Select(f => (f.Bold, f.Size)));
        if (warns)
        {
            var warning = Assert.Single(bake.Warnings);
            Assert.Contains(temp.File(FontSet.BoldFile), warning);
        }
        else
        {
            Assert.Empty(bake.Warnings);
        }
    }

    private static FontBake Bake(string folder, int[] regular, int[] bold)
    {
        try
        {
            return FontBake.Run(folder, regular, bold);
        }
        catch (DllNotFoundException e)
        {
            throw new SkipException("The window library cannot be loaded here: " + e.Message);
        }
    }
}
