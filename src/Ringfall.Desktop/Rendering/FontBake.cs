using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The CPU half of loading the UI font: every face and size rasterised and packed into its atlas image, as the
/// window library's own font loading does, but with no GL call, so it runs on any thread while the window opens.
/// <see cref="FontSet.Load(FontBake, Engine.Diagnostics.Log)"/> then only uploads the atlases.
/// </summary>
internal sealed unsafe class FontBake : IDisposable
{
    // The library's padding round each glyph in its atlas; drawing reads the glyphs with it.
    private const int GlyphPadding = 4;

    private readonly List<BakedFace> _faces = [];

    private FontBake(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>What baking had to say, for the game's log.</summary>
    public List<string> Warnings { get; } = [];

    public IReadOnlyList<BakedFace> Faces => _faces;

    /// <summary>Bakes the regular and the bold face at each of their sizes, the sizes in parallel.</summary>
    public static FontBake Run(string fontFolder, IReadOnlyList<int> regularSizes, IReadOnlyList<int> boldSizes)
    {
        // Baked while the window opens, perhaps before the window has quietened the library's notes.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var bake = new FontBake(fontFolder);
        var jobs = new List<(string Path, bool Bold, int Size)>();
        AddFace(bake, Path.Combine(fontFolder, FontSet.RegularFile), false, regularSizes, jobs);
        AddFace(bake, Path.Combine(fontFolder, FontSet.BoldFile), true, boldSizes, jobs);
        var files = jobs.Select(j => j.Path).Distinct().ToDictionary(p => p, File.ReadAllBytes);
        var results = new BakedFace?[jobs.Count];
        Parallel.For(0, jobs.Count, i => results[i] = BakeOne(files[jobs[i].Path], jobs[i].Bold, jobs[i].Size));
        for (var i = 0; i < jobs.Count; i++)
        {
            if (results[i] is { } baked)
            {
                bake._faces.Add(baked);
            }
            else
            {
                bake.Warnings.Add($"Could not load the font {jobs[i].Path} at {jobs[i].Size} px.");
            }
        }
        return bake;
    }

    private static void AddFace(FontBake bake, string path, bool bold, IReadOnlyList<int> sizes, List<(string, bool, int)> jobs)
    {
        if (!File.Exists(path))
        {
            return;
        }
        if (FontFileCheck.Problem(path) is { } problem)
        {
            bake.Warnings.Add($"The font {path} {problem}; not loaded.");
            return;
        }
        foreach (var size in sizes)
        {
            jobs.Add((path, bold, size));
        }
    }

    private static BakedFace? BakeOne(byte[] file, bool bold, int size)
    {
        var codePoints = UiCodePoints.All;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codePoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codePoints.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, size, GlyphPadding, 0);
        return new BakedFace { Bold = bold, Size = size, GlyphCount = codePoints.Length, Glyphs = glyphs, Recs = recs, Atlas = atlas };
    }

    /// <summary>Uploads one baked face; call on the window's thread. The font then owns the glyphs and rectangles.</summary>
    public static Font Upload(BakedFace baked)
    {
        var font = new Font
        {
            BaseSize = baked.Size,
            GlyphCount = baked.GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(baked.Atlas),
            Recs = baked.Recs,
            Glyphs = baked.Glyphs,
        };
        Raylib.UnloadImage(baked.Atlas);
        baked.Glyphs = null;
        baked.Recs = null;
        return font;
    }

    /// <summary>Frees what was never uploaded (the window did not open).</summary>
    public void Dispose()
    {
        foreach (var baked in _faces)
        {
            if (!baked.Pending)
            {
                continue;
            }
            Raylib.UnloadFontData(baked.Glyphs, baked.GlyphCount);
            Raylib.MemFree(baked.Recs);
            Raylib.UnloadImage(baked.Atlas);
            baked.Glyphs = null;
            baked.Recs = null;
        }
    }
}
