using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.UI;

/// <summary>
/// The on-screen stick. Dragging inside its area moves the handle and sets <see cref="Horizontal"/> and
/// <see cref="Vertical"/> (each in [−1, 1], up positive); keys or a gamepad can push it too. With a
/// <see cref="Base"/> it floats: the drag starts wherever the press lands in its area.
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

    /// <summary>
    /// The visible ring the handle sits in. When set, a press anywhere in the stick's own rect brings the ring
    /// under the pointer and the drag is measured from there; on release the ring goes back to its place.
    /// </summary>
    public UIRect? Base { get; set; }

    public bool IsDragging { get; internal set; }
    internal Vector2 DragOrigin;

    private Vector2 _baseHome;
    private bool _baseAway;

    internal void BeginDrag(Vector2 pointer, Rect ownRect, float scale)
    {
        IsDragging = true;
        if (Base is null)
        {
            DragOrigin = ownRect.Center;
            return;
        }
        DragOrigin = pointer;
        if (!_baseAway)
        {
            _baseHome = Base.AnchoredPosition;
            _baseAway = true;
        }
        // A rect moves with its anchored position one for one (in reference pixels), so this centres it on the pointer.
        Base.AnchoredPosition += (pointer - Base.ScreenRect.Center) / scale;
    }

    internal void EndDrag()
    {
        IsDragging = false;
        SetValue(Vector2.Zero);
        if (Base is not null && _baseAway)
        {
            Base.AnchoredPosition = _baseHome;
            _baseAway = false;
        }
    }

    public Vector2 Value => new(Horizontal, Vertical);

    /// <summary>Sets the deflection (x right, y up); longer than 1 is cut to 1, inside the dead zone reads 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
