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

    public static FontSet Load(string fontFolder, Log log)
    {
        var set = new FontSet();
        LoadFace(Path.Combine(fontFolder, RegularFile), s_regularSizes, set._regular, log);
        LoadFace(Path.Combine(fontFolder, BoldFile), s_boldSizes, set._bold, log);
        if (set._regular.Count == 0)
        {
            log.Warning($"UI font not found in {fontFolder}; using the built-in bitmap font.");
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

    private static void LoadFace(string path, int[] sizes, List<(int, Font)> into, Log log)
    {
        if (!File.Exists(path))
        {
            return;
        }
        if (FontFileCheck.Problem(path) is { } problem)
        {
            log.Warning($"The font {path} {problem}; not loaded.");
            return;
        }
        var codePoints = UiCodePoints.All;
        foreach (var size in sizes)
        {
            var font = Raylib.LoadFontEx(path, size, codePoints, codePoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                log.Warning($"Could not load the font {path} at {size} px.");
                continue;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            into.Add((size, font));
        }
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
