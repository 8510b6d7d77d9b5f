using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>One face of the UI font at one size, rasterised and packed, not yet on the GPU.</summary>
internal sealed unsafe class BakedFace
{
    public required bool Bold { get; init; }
    public required int Size { get; init; }
    public required int GlyphCount { get; init; }
    public GlyphInfo* Glyphs { get; set; }
    public Rectangle* Recs { get; set; }
    public Image Atlas { get; set; }

    /// <summary>Whether the atlas still has to be uploaded (or freed).</summary>
    public bool Pending => Glyphs is not null;
}
