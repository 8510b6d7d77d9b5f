using System.Runtime.InteropServices;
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
    /// How far, at most, the volume's round form (its segment's ends and its radius) has moved in all the passes
    /// it took part in, step after step; a change of shape, layer or trigger setting adds a distance no kept answer
    /// survives. Not a number once the volume left the pass, so no kept answer about it is trusted.
    /// </summary>
    public double Drift;
}
