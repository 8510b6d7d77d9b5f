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

    /// <summary>What ties it to its place on the frame before (its canvas); none for a plate shown where it is resolved.</summary>
    public object? Key { get; set; }

    /// <summary>The lift and the opacity it is drawn with this frame, on their way to <see cref="Lift"/> and <see cref="Alpha"/>.</summary>
    public float ShownLift { get; set; }

    public float ShownAlpha { get; set; }

    /// <summary>Where the plate belongs once settled, clear of the plates in front of it.</summary>
    public readonly Rect Placed => new(Rect.X, Rect.Y - Lift, Rect.Width, Rect.Height);

    /// <summary>Where the plate is drawn this frame.</summary>
    public readonly Rect Shown => new(Rect.X, Rect.Y - ShownLift, Rect.Width, Rect.Height);
}
