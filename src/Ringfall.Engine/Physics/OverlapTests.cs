using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;

namespace Ringfall.Engine.Physics;

/// <summary>
/// Exact overlap tests for the pairs that have a cheap closed form (balls and capsules against each other, a ball
/// against a box, and shapes standing upright: a capsule against a box or a cylinder, a cylinder against a box or
/// another cylinder); the trigger pass falls back to the library's general convex test for the rest.
/// </summary>
internal static class OverlapTests
{
    /// <summary>False when the pair has no closed form here.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryOverlap(ColliderProxy a, ColliderProxy b, out bool overlap)
    {
        var fa = ExactForm.Of(a);
        var fb = ExactForm.Of(b);
        return TryOverlap(in fa, in fb, out overlap);
    }

    /// <summary>The same test on forms worked out beforehand, so a volume in many pairs is read once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryOverlap(in ExactForm a, in ExactForm b, out bool overlap)
    {
        if (a.IsRound)
        {
            return TryRoundAgainst(a.From, a.To, a.Radius, in b, out overlap);
        }
        if (b.IsRound)
        {
            return TryRoundAgainst(b.From, b.To, b.Radius, in a, out overlap);
        }
        if (a.Shape is CylinderShape ca)
        {
            return TryUprightCylinder(ca, in a, in b, out overlap);
        }
        if (b.Shape is CylinderShape cb)
        {
            return TryUprightCylinder(cb, in b, in a, out overlap);
        }
        overlap = false;
        return false;
    }

    /// <summary>
    /// Two round volumes of which one is a ball: the answer <see cref="TryOverlap(in ExactForm, in ExactForm, out bool)"/>
    /// gives, and the <paramref name="gap"/> between them (negative when they overlap), which changes by no more than
    /// their centres, segment ends and radii move. False for other pairs: a segment against a segment may switch
    /// between ways of finding its closest points, and its distance then jumps.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryRoundGap(in ExactForm a, in ExactForm b, out bool overlap, out float gap)
    {
        if (!a.IsRound || !b.IsRound || (a.From != a.To && b.From != b.To))
        {
            overlap = false;
            gap = 0f;
            return false;
        }
        var r = a.Radius + b.Radius;
        var squared = SegmentSegmentDistanceSquared(a.From, a.To, b.From, b.To);
        overlap = squared <= r * r;
        gap = MathF.Sqrt(squared) - r;
        return true;
    }

    /// <summary>
    /// The answer <see cref="TryOverlap(in ExactForm, in ExactForm, out bool)"/> gives, and the <paramref name="gap"/>
    /// between the two (negative when they overlap), for the pairs whose test measures a distance that changes by no
    /// more than the volumes move: two round volumes of which one is a ball (<see cref="TryRoundGap"/>), a ball and a
    /// box, and a round volume and a cylinder it stands parallel to. A box or a cylinder moves by no more than its
    /// <see cref="ExactForm"/> says only if the trigger pass keeps its drift; the pass gives a box none, but for
    /// arena geometry, which keeps still.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryGap(in ExactForm a, in ExactForm b, out bool overlap, out float gap)
    {
        if (TryRoundGap(in a, in b, out overlap, out gap))
        {
            return true;
        }
        if (a.IsRound)
        {
            return TryRoundGapAgainst(in a, in b, out overlap, out gap);
        }
        if (b.IsRound)
        {
            return TryRoundGapAgainst(in b, in a, out overlap, out gap);
        }
        return false;
    }

    /// <summary>
    /// The same cases as <see cref="TryRoundAgainst"/> for a ball and a box, and for a round volume and a cylinder. A
    /// segment inside a cylinder (a body in the zone) is as far from the edge as its deepest point is from the
    /// cylinder's surface: that is how far the two must move before the segment is out.
    /// </summary>
    private static bool TryRoundGapAgainst(in ExactForm round, in ExactForm other, out bool overlap, out float gap)
    {
        float squared;
        var depth = 0f;
        switch (other.Shape)
        {
            case BoxShape box when round.From == round.To:
                squared = BallBoxDistanceSquared(round.From, box, in other);
                break;
            case CylinderShape cylinder when TryRoundCylinderDistanceSquared(round.From, round.To, cylinder, in other, out squared, out depth):
                break;
            default:
                overlap = false;
                gap = 0f;
                return false;
        }
        var radius = round.Radius;
        overlap = squared <= radius * radius;
        gap = (squared > 0f ? MathF.Sqrt(squared) : -depth) - radius;
        return true;
    }

    /// <summary>An upright cylinder against an upright box or cylinder: their heights overlap and so do their footprints.</summary>
    private static bool TryUprightCylinder(CylinderShape cylinder, in ExactForm owner, in ExactForm other, out bool overlap)
    {
        overlap = false;
        var orientation = owner.Orientation;
        var otherOrientation = other.Orientation;
        if (!UprightCapsule.IsUpright(orientation) || !UprightCapsule.IsUpright(otherOrientation))
        {
            return false;
        }
        var offset = owner.Position - other.Position;
        var half = cylinder.Height * 0.5f;
        switch (other.Shape)
        {
            case BoxShape box:
            {
                var local = Vector3.Transform(offset, Quaternion.Conjugate(otherOrientation));
                var extents = box.Size.ToNumerics() * 0.5f;
                var dx = Math.Max(Math.Abs(local.X) - extents.X, 0f);
                var dz = Math.Max(Math.Abs(local.Z) - extents.Z, 0f);
                overlap = Math.Abs(local.Y) <= half + extents.Y && dx * dx + dz * dz <= cylinder.Radius * cylinder.Radius;
                return true;
            }
            case CylinderShape second:
            {
                var reach = cylinder.Radius + second.Radius;
                overlap = Math.Abs(offset.Y) <= half + second.Height * 0.5f && offset.X * offset.X + offset.Z * offset.Z <= reach * reach;
                return true;
            }
            default:
                return false;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TryRoundAgainst(Vector3 from, Vector3 to, float radius, in ExactForm other, out bool overlap)
    {
        if (other.IsRound)
        {
            var r = radius + other.Radius;
            overlap = SegmentSegmentDistanceSquared(from, to, other.From, other.To) <= r * r;
            return true;
        }
        switch (other.Shape)
        {
            case BoxShape box when from == to:
                overlap = BallBoxDistanceSquared(from, box, in other) <= radius * radius;
                return true;
            case BoxShape box when IsVertical(from, to):
            {
                var capsule = new UprightCapsule((from + to) * 0.5f, Math.Abs(to.Y - from.Y) * 0.5f, radius);
                if (!capsule.TryDistance(box, other.Position, other.Orientation, out var distance, out _))
                {
                    overlap = false;
                    return false;
                }
                overlap = distance <= 0f;
                return true;
            }
            case CylinderShape cylinder:
                return TryRoundCylinder(from, to, radius, cylinder, in other, out overlap);
            default:
                overlap = false;
                return false;
        }
    }

    /// <summary>A ball, or a capsule parallel to the cylinder's axis (an upright body in the zone), against a cylinder.</summary>
    private static bool TryRoundCylinder(Vector3 from, Vector3 to, float radius, CylinderShape cylinder, in ExactForm owner, out bool overlap)
    {
        if (!TryRoundCylinderDistanceSquared(from, to, cylinder, in owner, out var squared, out _))
        {
            overlap = false;
            return false;
        }
        overlap = squared <= radius * radius;
        return true;
    }

    /// <summary>
    /// The squared distance from a point, or a segment parallel to the cylinder's axis, to the solid cylinder, and
    /// when that is none, the <paramref name="depth"/> of its deepest point below the cylinder's surface.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TryRoundCylinderDistanceSquared(Vector3 from, Vector3 to, CylinderShape cylinder, in ExactForm owner, out float squared, out float depth)
    {
        var centre = owner.Position;
        var axis = owner.Axis;
        var along0 = Vector3.Dot(from - centre, axis);
        var along1 = Vector3.Dot(to - centre, axis);
        var across = from - centre - axis * along0;
        var acrossEnd = to - centre - axis * along1;
        if (Vector3.DistanceSquared(across, acrossEnd) > 1e-8f)
        {
            squared = 0f;
            depth = 0f;
            return false;
        }
        var half = cylinder.Height * 0.5f;
        var lo = Math.Min(along0, along1);
        var hi = Math.Max(along0, along1);
        var spoke = across.Length();
        var sideGap = Math.Max(spoke - cylinder.Radius, 0f);
        var endGap = Math.Max(0f, Math.Max(lo - half, -half - hi));
        squared = sideGap * sideGap + endGap * endGap;
        // The point of the segment nearest the middle height is the deepest: the side is as far from it as anywhere.
        depth = squared > 0f ? 0f : Math.Max(0f, Math.Min(cylinder.Radius - spoke, half - Math.Abs(Math.Clamp(0f, lo, hi))));
        return true;
    }

    /// <summary>A segment standing upright, to within what a turn about the vertical leaves of rounding.</summary>
    private static bool IsVertical(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.X * d.X + d.Z * d.Z <= 1e-10f * d.LengthSquared();
    }

    /// <summary>The squared distance from a point to the solid box, measured in the box's own frame.</summary>
    private static float BallBoxDistanceSquared(Vector3 centre, BoxShape box, in ExactForm owner)
    {
        var rotation = owner.Orientation;
        var local = Vector3.Transform(centre - owner.Position, Quaternion.Conjugate(rotation));
        var half = box.Size.ToNumerics() * 0.5f;
        var closest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, closest);
    }

    /// <summary>Squared distance between two segments (either may be a single point).</summary>
    internal static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        ClosestPoints(p1, q1, p2, q2, out var closest1, out var closest2);
        return Vector3.DistanceSquared(closest1, closest2);
    }

    /// <summary>The closest points of two segments (either may be a single point), one on each.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void ClosestPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 closest1, out Vector3 closest2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        const float Epsilon = 1e-12f;
        if (a <= Epsilon && e <= Epsilon)
        {
            closest1 = p1;
            closest2 = p2;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                s = denominator > Epsilon ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        closest1 = p1 + d1 * s;
        closest2 = p2 + d2 * t;
    }
}
