using Raylib_cs;
using Ringfall.Engine.Diagnostics;
using Ringfall.Game.Content;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The UI font baked at a few pixel sizes; text is drawn from the smallest bake at least as large as asked,
/// so it is scaled down a little (sharp) rather than up (blurry). Large text uses the bold face.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Labels at least this large (reference pixels) are drawn bold: titles, buttons, big numbers.</summary>
    public const float BoldFromSize = 36f;

    private static readonly int[] s_regularSizes = [20, 36, 64];
    // The small bold bakes serve labels over the scene: names, bars and damage numbers.
    private static readonly int[] s_boldSizes = [20, 28, 48, 96];

    private readonly List<(int Size, Font Font)> _regular = [];
    private readonly List<(int Size, Font Font)> _bold = [];

    /// <summary>Throws <see cref="ContentException"/> naming the first font file that is missing or damaged.</summary>
    public static void CheckFiles(string fontFolder)
    {
        foreach (var name in (string[])[RegularFile, BoldFile])
        {
            var path = Path.Combine(fontFolder, name);
            if (!File.Exists(path))
            {
                throw new ContentException(path, null, "the font file is missing");
            }
            if (FontFileCheck.Problem(path) is { } problem)
            {
                throw new ContentException(path, null, $"the font file {problem}");
            }
        }
    }

    /// <summary>Bakes and uploads the font on this thread (which must have the window).</summary>
    public static FontSet Load(string fontFolder, Log log)
    {
        using var bake = Bake(fontFolder);
        return Load(bake, log);
    }

    /// <summary>The CPU half of <see cref="Load(string, Log)"/>: no window needed, so it can run while one opens.</summary>
    public static FontBake Bake(string fontFolder) => FontBake.Run(fontFolder, s_regularSizes, s_boldSizes);

    /// <summary>Uploads what <paramref name="bake"/> holds, on the window's thread; warnings go to <paramref name="log"/>.</summary>
    public static FontSet Load(FontBake bake, Log log)
    {
        var set = new FontSet();
        foreach (var warning in bake.Warnings)
        {
            log.Warning(warning);
        }
        foreach (var face in bake.Faces)
        {
            if (!face.Pending)
            {
                continue;
            }
            var font = FontBake.Upload(face);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            (face.Bold ? set._bold : set._regular).Add((face.Size, font));
        }
        if (set._regular.Count == 0)
        {
            log.Warning($"UI font not found in {bake.Folder}; using the built-in bitmap font.");
            set._regular.Add((Raylib.GetFontDefault().BaseSize, Raylib.GetFontDefault()));
        }
        if (set._bold.Count == 0)
        {
            set._bold.AddRange(set._regular);
        }
        return set;
    }

    public Font Pick(float pixelSize, bool bold)
    {
        var faces = bold ? _bold : _regular;
        foreach (var (size, font) in faces)
        {
            if (size >= pixelSize)
            {
                return font;
            }
        }
        return faces[^1].Font;
    }

    public void Dispose()
    {
        var defaultTexture = Raylib.GetFontDefault().Texture.Id;
        foreach (var (_, font) in _regular.Concat(_bold).DistinctBy(f => f.Font.Texture.Id))
        {
            if (font.Texture.Id != defaultTexture)
            {
                Raylib.UnloadFont(font);
            }
        }
    }
}
