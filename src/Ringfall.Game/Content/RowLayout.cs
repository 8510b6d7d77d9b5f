using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;

namespace Ringfall.Game.Content;

/// <summary>
/// Lays out its children's rectangles in centred rows, left to right, wrapping after <see cref="PerRow"/>, and
/// fits a backing to what it holds. Nothing but the picture reads the rows, so frames nobody draws lay none out.
/// </summary>
public sealed class RowLayout : Behaviour
{
    public Vector2 Cell { get; set; } = new(30, 30);
    public int PerRow { get; set; } = 16;

    /// <summary>Sized to the rows plus <see cref="Padding"/> on every side, and hidden while the layout holds nothing.</summary>
    public UIRect? Backing { get; set; }

    public float Padding { get; set; } = 8;

    protected override void LateUpdate()
    {
        if (!Runtime.FramesDrawn)
        {
            return;
        }
        var t = Transform;
        var count = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (!t.GetChild(i).GameObject.IsDestroying)
            {
                count++;
            }
        }
        var n = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.IsDestroying || child.GetComponent<UIRect>() is not { } rect)
            {
                continue;
            }
            var row = n / PerRow;
            var inRow = Math.Min(PerRow, count - row * PerRow);
            var column = n % PerRow;
            rect.At(new Vector2(0.5f, 0), new Vector2((column - (inRow - 1) / 2f) * Cell.X, row * Cell.Y), Cell);
            rect.Pivot = new Vector2(0.5f, 0);
            n++;
        }
        if (Backing is not null)
        {
            var rows = (count + PerRow - 1) / PerRow;
            var columns = Math.Min(count, PerRow);
            Backing.SizeDelta = new Vector2(columns * Cell.X + 2 * Padding, rows * Cell.Y + 2 * Padding);
            if (Backing.GameObject.ActiveSelf != (count > 0))
            {
                Backing.GameObject.SetActive(count > 0);
            }
        }
    }
}
