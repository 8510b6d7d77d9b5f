using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;

namespace Ringfall.Engine.Physics;

/// <summary>
/// A volume as the closed-form overlap tests read it: its pose in System.Numerics and, for a ball or a capsule, the
/// segment it swells; for a cylinder, its axis from end to end and the radius of its discs, which tell how far it
/// moved. The trigger pass works it out once per volume and pass, where every pair used to do it again.
/// </summary>
internal struct ExactForm
{
    public RigidBodyShape Shape;
    public Vector3 Position;
    public Quaternion Orientation;

    /// <summary>The shape's own up direction in the world.</summary>
    public Vector3 Axis;

    /// <summary>
    /// A ball or a capsule: the points within <see cref="Radius"/> of the segment <see cref="From"/> to <see cref="To"/>.
    /// A cylinder is not round, but has its axis's ends and its discs' radius here.
    /// </summary>
    public bool IsRound;
    public Vector3 From;
    public Vector3 To;
    public float Radius;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ExactForm Of(ColliderProxy p)
    {
        var form = new ExactForm
        {
            Shape = p.Shape,
            Position = p.WorldPosition.ToNumerics(),
            Orientation = p.WorldOrientation.ToNumerics(),
        };
        form.Axis = Vector3.Transform(Vector3.UnitY, form.Orientation);
        switch (p.Shape)
        {
            case SphereShape sphere:
                form.IsRound = true;
                form.From = form.To = form.Position;
                form.Radius = sphere.Radius;
                break;
            case CapsuleShape capsule:
                var half = form.Axis * (capsule.Length * 0.5f);
                form.IsRound = true;
                form.From = form.Position - half;
                form.To = form.Position + half;
                form.Radius = capsule.Radius;
                break;
            case CylinderShape cylinder:
                var axisHalf = form.Axis * (cylinder.Height * 0.5f);
                form.From = form.Position - axisHalf;
                form.To = form.Position + axisHalf;
                form.Radius = cylinder.Radius;
                break;
        }
        return form;
    }
}
