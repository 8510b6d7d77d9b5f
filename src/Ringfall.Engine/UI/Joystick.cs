using System.Numerics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.UI;

/// <summary>
/// The on-screen stick. Dragging inside its area moves the handle and sets <see cref="Horizontal"/> and
/// <see cref="Vertical"/> (each in [−1, 1], up positive); keys or a gamepad can push it too.
/// </summary>
public sealed class Joystick : Behaviour
{
    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }

    /// <summary>Stick travel from the centre, in reference pixels, that reads as full deflection.</summary>
    public float Range { get; set; } = 70f;

    /// <summary>Deflections shorter than this fraction read as zero.</summary>
    public float DeadZone { get; set; } = 0.08f;

    /// <summary>The moving knob; its rect is offset from the centre by the deflection.</summary>
    public UIRect? Handle { get; set; }

    public bool IsDragging { get; internal set; }
    internal Vector2 DragOrigin;

    public Vector2 Value => new(Horizontal, Vertical);

    /// <summary>Sets the deflection (x right, y up); longer than 1 is cut to 1, inside the dead zone reads 0.</summary>
    public void SetValue(Vector2 value)
    {
        var len = value.Length();
        if (len > 1f)
        {
            value /= len;
            len = 1f;
        }
        if (len < DeadZone)
        {
            value = Vector2.Zero;
        }
        Horizontal = value.X;
        Vertical = value.Y;
        if (Handle is not null)
        {
            Handle.AnchoredPosition = new Vector2(value.X * Range, -value.Y * Range);
        }
    }
}
