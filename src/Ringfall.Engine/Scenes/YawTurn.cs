using System.Numerics;

namespace Ringfall.Engine.Scenes;

/// <summary>
/// A turn about the vertical axis by some degrees, for spinning things: a spin by the same amount every frame works
/// the rotation out once and reuses it until the amount changes. It is exactly <see cref="Rotations.FromEuler(float, float, float)"/>
/// of (0, degrees, 0), so a spin turns alike whichever way it is asked for.
/// </summary>
public struct YawTurn
{
    private int _degreesBits;
    private bool _known;
    private Quaternion _turn;

    /// <summary>The rotation for <paramref name="degrees"/> of yaw.</summary>
    public Quaternion For(float degrees)
    {
        // Compared by bits, so -0 and +0 (which may turn the quaternion's zero parts' signs) are kept apart.
        var bits = BitConverter.SingleToInt32Bits(degrees);
        if (!_known || bits != _degreesBits)
        {
            _turn = Rotations.FromEuler(0f, degrees, 0f);
            _degreesBits = bits;
            _known = true;
        }
        return _turn;
    }
}
