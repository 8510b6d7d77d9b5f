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

    public static ExactForm Of(ColliderProxy p)
    {
        var form = default(ExactForm);
        Set(p, ref form);
        return form;
    }

    /// <summary>Works the volume's form out in place: a crowd's worth every step, so no copy of it is made on the way.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Set(ColliderProxy p, ref ExactForm form)
    {
        var shape = p.Shape;
        var position = p.WorldPosition.ToNumerics();
        var orientation = p.WorldOrientation.ToNumerics();
        var axis = Vector3.Transform(Vector3.UnitY, orientation);
        form.Shape = shape;
        form.Position = position;
        form.Orientation = orientation;
        form.Axis = axis;
        switch (shape)
        {
            case SphereShape sphere:
                form.IsRound = true;
                form.From = position;
                form.To = position;
                form.Radius = sphere.Radius;
                break;
            case CapsuleShape capsule:
                var half = axis * (capsule.Length * 0.5f);
                form.IsRound = true;
                form.From = position - half;
                form.To = position + half;
                form.Radius = capsule.Radius;
                break;
            case CylinderShape cylinder:
                var axisHalf = axis * (cylinder.Height * 0.5f);
                form.IsRound = false;
                form.From = position - axisHalf;
                form.To = position + axisHalf;
                form.Radius = cylinder.Radius;
                break;
            default:
                form.IsRound = false;
                form.From = default;
                form.To = default;
                form.Radius = 0f;
                break;
        }
    }
}
