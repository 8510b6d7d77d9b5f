using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Match;

/// <summary>
/// Lays a ring of thin segments along the zone's rim after every frame, so its edge stays crisp at any size;
/// children of the zone would swell and thin with its scale. The rim is only seen: frames nobody draws lay none.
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

    // Each segment's place round the rim and its turn for the rim's last proportions: a shrinking circle keeps
    // its proportions, so the turns are worked out once rather than every frame.
    private (float Sin, float Cos)[] _angles = [];
    private Quaternion[] _turns = [];
    private float _turnsRatio = float.NaN;

    protected override void Start() => Lay();

    [PictureOnly]
    protected override void LateUpdate() => Lay();

    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Lay()
    {
        if (!Runtime.FramesDrawn || !Zone.Alive())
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
        var turn = Turns(rx, rz);
        for (var i = 0; i < Segments.Length; i++)
        {
            var (sin, cos) = _angles[i];
            var segment = Segments[i];
            segment.Position = new Vector3(centre.X + rx * cos, Lift, centre.Z + rz * sin);
            if (turn)
            {
                segment.Rotation = _turns[i];
            }
            segment.LocalScale = new Vector3(length, Height, Thickness);
        }
    }

    /// <summary>Works the segments' turns out again when the rim's proportions changed; true when they were.</summary>
    private bool Turns(float rx, float rz)
    {
        if (_angles.Length != Segments.Length)
        {
            _angles = new (float, float)[Segments.Length];
            _turns = new Quaternion[Segments.Length];
            for (var i = 0; i < _angles.Length; i++)
            {
                _angles[i] = MathF.SinCos(2f * MathF.PI * i / Segments.Length);
            }
            _turnsRatio = float.NaN;
        }
        var ratio = rx / rz;
        if (ratio == _turnsRatio)
        {
            return false;
        }
        _turnsRatio = ratio;
        for (var i = 0; i < _turns.Length; i++)
        {
            var (sin, cos) = _angles[i];
            // Forward points out from the centre, so the segment's length runs along the rim.
            _turns[i] = Rotations.LookRotation(new Vector3(cos * rz, 0, sin * rx), Vector3.UnitY);
        }
        return true;
    }
}
