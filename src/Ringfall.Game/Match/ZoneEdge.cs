using System.Numerics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Match;

/// <summary>
/// Lays a ring of thin segments along the zone's rim after every frame, so its edge stays crisp at any size;
/// children of the zone would swell and thin with its scale.
/// </summary>
public sealed class ZoneEdge : Behaviour
{
    public const int SegmentCount = 48;
    public const float Thickness = 0.14f;
    public const float Height = 0.07f;
    public const float Lift = 0.06f;

    public Zone? Zone { get; set; }
    public Transform[] Segments { get; set; } = [];

    private Vector3 _laidScale = new(float.NaN);
    private Vector3 _laidCentre;

    protected override void Start() => Lay();

    protected override void LateUpdate() => Lay();

    private void Lay()
    {
        if (!Zone.Alive())
        {
            return;
        }
        var t = Zone.Transform;
        var scale = t.LocalScale;
        var centre = t.Position;
        if (scale == _laidScale && centre == _laidCentre)
        {
            return;
        }
        _laidScale = scale;
        _laidCentre = centre;
        // The zone's disc is one unit across before its scale.
        var rx = MathF.Abs(scale.X) * 0.5f;
        var rz = MathF.Abs(scale.Z) * 0.5f;
        var length = 2f * MathF.PI * MathF.Max(rx, rz) / SegmentCount * 1.04f;
        for (var i = 0; i < Segments.Length; i++)
        {
            var angle = 2f * MathF.PI * i / Segments.Length;
            var (sin, cos) = MathF.SinCos(angle);
            var segment = Segments[i];
            segment.Position = new Vector3(centre.X + rx * cos, Lift, centre.Z + rz * sin);
            // Forward points out from the centre, so the segment's length runs along the rim.
            segment.Rotation = Rotations.LookRotation(new Vector3(cos * rz, 0, sin * rx), Vector3.UnitY);
            segment.LocalScale = new Vector3(length, Height, Thickness);
        }
    }
}
