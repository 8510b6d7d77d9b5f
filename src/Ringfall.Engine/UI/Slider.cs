using Ringfall.Engine.Rendering;

namespace Ringfall.Engine.UI;

/// <summary>A horizontal bar: <see cref="Value"/> of <see cref="MaxValue"/> is filled.</summary>
public sealed class Slider : Graphic
{
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public float Value { get; set; }
    public Color FillColor { get; set; } = new(82, 183, 136);

    /// <summary>The filled fraction in [0, 1].</summary>
    public float Normalized
    {
        get
        {
            var span = MaxValue - MinValue;
            return span <= 0 ? 0f : Math.Clamp((Value - MinValue) / span, 0f, 1f);
        }
    }
}
