using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;

namespace Ringfall.Engine.Physics;

/// <summary>
/// The part of a volume's <see cref="NearView"/> that every look at a partner reads, kept apart by slot in half a
/// cache line: a partner list walk mostly needs only the box and the drift, and reads one line for each entry rather
/// than the whole view spread over two.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct StepView
{
    /// <summary>The box the trigger pass read this step: a trigger's own, a solid's from the library.</summary>
    public JBoundingBox StepBox;

    /// <summary>
    /// How far, at most, any point of the volume (a ball, a capsule or a cylinder) has moved in all the passes it
    /// took part in, step after step; a change of shape, layer or trigger setting, or a step of a volume of another
    /// shape, adds a distance no kept answer survives. Not a number once the volume left the pass, so no kept answer
    /// about it is trusted.
    /// </summary>
    public double Drift;

    /// <summary>
    /// A box made ready for <see cref="Touches"/>: the bounds the step box's corners are held against, four at a
    /// time, the greater-or-equal tests written as less-or-equal ones of the negated values (negating is exact).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Probe(in JBoundingBox box, out Vector128<float> low, out Vector128<float> high)
    {
        // Against (Min.X, Min.Y, Min.Z, -Max.X) and -(Min.Z, Max.X, Max.Y, Max.Z); the first two of the second
        // are tested in the first already, and pass here unless not a number, which fails there as well.
        low = Vector128.Create(box.Max.X, box.Max.Y, box.Max.Z, -box.Min.X);
        high = Vector128.Create(float.PositiveInfinity, float.PositiveInfinity, -box.Min.Y, -box.Min.Z);
    }

    /// <summary>Whether the step box touches the probed box: the same six comparisons as one at a time, in two vector tests.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Touches(ref readonly StepView view, Vector128<float> low, Vector128<float> high)
    {
        ref var start = ref Unsafe.As<StepView, byte>(ref Unsafe.AsRef(in view));
        var sign = Vector128.Create(-0f);
        var first = Unsafe.ReadUnaligned<Vector128<float>>(ref start) ^ Vector128.Create(0f, 0f, 0f, -0f);
        var second = Unsafe.ReadUnaligned<Vector128<float>>(ref Unsafe.Add(ref start, 2 * sizeof(float))) ^ sign;
        var both = Vector128.LessThanOrEqual(first, low) & Vector128.LessThanOrEqual(second, high);
        return both.ExtractMostSignificantBits() == 0xF;
    }
}
