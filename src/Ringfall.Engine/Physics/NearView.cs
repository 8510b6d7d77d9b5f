using System.Runtime.InteropServices;
using Jitter2.LinearMath;

namespace Ringfall.Engine.Physics;

/// <summary>
/// What the trigger pass reads of a volume for every partner list it sits in, at every step, kept by the pass in one
/// array by slot: a crowd has thousands of list entries, and a look at a partner then reads a compact array rather
/// than half a dozen cache lines of a proxy somewhere in memory. What every look reads is kept apart, in <see cref="StepView"/>.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct NearView
{
    /// <summary>
    /// The box grown by some room, kept while <see cref="StepView.StepBox"/> stays inside it: the trigger pass looks a
    /// volume's neighbours up again only when it leaves it, and two volumes whose slack boxes do not touch cannot meet.
    /// </summary>
    public JBoundingBox SlackBox;

    /// <summary>The last trigger pass this volume took part in as something that moves.</summary>
    public int MemberPass;

    /// <summary>The trigger pass's build of arena geometry this volume is in, if it is arena geometry.</summary>
    public int StaticStamp;

    /// <summary>The volume's id, and its layer's bit and trigger setting as the pass last took them.</summary>
    public int Id;
    public uint LayerBit;
    public bool IsTrigger;

    /// <summary>
    /// Whether the volume's object listened to stays when the pass last looked at its hooks: an object gains a stay
    /// hook only with a listener added, which has every object looked at again, so a stay this leaves out is heard
    /// by nobody; one it lets in that nobody hears is only sent to no one.
    /// </summary>
    public bool StayHooked;

    /// <summary>The build of the grid of what moves this volume is in, and its place there: a member's index, or the complement of its place among those moved since.</summary>
    public int GridStamp;
    public int GridIndex;

    /// <summary>The pass the slack box was made in.</summary>
    public int SlackPass;
}
