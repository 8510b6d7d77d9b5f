using System.Numerics;
using Ringfall.Engine.UI;

namespace Ringfall.Desktop.Rendering;

/// <summary>One world-space canvas as it floats over the scene this frame: its elements in the draw list, where it lands and how it is shown.</summary>
internal struct FloatingPlate
{
    /// <summary>Where the projection puts it, in window pixels, before any lift.</summary>
    public Rect Rect { get; set; }

    public float DistanceSquared { get; set; }

    /// <summary>Its first element's index in the draw list; <see cref="Count"/> elements follow on from there.</summary>
    public int First { get; set; }

    public int Count { get; set; }

    /// <summary>The window point its object projects to.</summary>
    public Vector2 Anchor { get; set; }

    /// <summary>Whether others make way for it.</summary>
    public bool KeepsPlace { get; set; }

    /// <summary>Pixels it is moved up to clear the plates in front of it.</summary>
    public float Lift { get; set; }

    public float Alpha { get; set; }

    /// <summary>Where the plate is drawn.</summary>
    public readonly Rect Placed => new(Rect.X, Rect.Y - Lift, Rect.Width, Rect.Height);
}
