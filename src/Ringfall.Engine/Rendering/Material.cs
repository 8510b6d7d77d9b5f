namespace Ringfall.Engine.Rendering;

/// <summary>What a renderer looks like: a colour, optionally translucent or unlit. Shared between renderers.</summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; } = name;
    public Color Color { get; set; } = color;

    /// <summary>Drawn after opaque geometry with depth writes off.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the light (flashes, glows).</summary>
    public bool Unlit { get; set; }

    public Material Clone(string? name = null) => new(name ?? Name, Color) { Transparent = Transparent, Unlit = Unlit };

    public override string ToString() => Name;
}
