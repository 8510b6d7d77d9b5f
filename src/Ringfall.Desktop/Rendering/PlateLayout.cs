using System.Numerics;
using Ringfall.Engine.UI;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Keeps the combatants' floating plates (name, bar, level) from covering one another when the combatants meet.
/// A plate marked to keep its place goes first, then the nearer to the camera before the farther: each keeps its
/// place unless it would overlap one placed before it, when it is lifted just above. A plate that would have to
/// climb more than <see cref="MaxLiftHeights"/> of its own height
/// stays where it is, faded, drawn beneath the others. Plates are drawn far to near, so a nearer one is on top.
/// Ties in distance go by the order the plates were added, so a frame always comes out the same. A plate added under
/// the same key as on the frame before slides to its new place over a few frames rather than jumping, so plates that
/// swap places as characters circle do not flicker. The working arrays and the table of last frame's places grow to
/// the most plates seen and are kept, so a frame allocates nothing.
/// </summary>
internal sealed class PlateLayout
{
    public const float Gap = 2f;
    public const float MaxLiftHeights = 1.6f;
    public const float FadedAlpha = 0.3f;

    /// <summary>The part of the way to its new place a plate goes each frame.</summary>
    public const float Ease = 0.4f;

    private const float SnapPixels = 0.5f;
    private const float SnapAlpha = 0.02f;

    private readonly Dictionary<object, (float Lift, float Alpha, int Frame)> _last = new(ReferenceEqualityComparer.Instance);
    private FloatingPlate[] _plates = new FloatingPlate[16];
    private int[] _order = new int[16];
    private int _frame;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>
    /// Adds a plate; <paramref name="distanceSquared"/> to the camera decides who keeps its place among the unmarked.
    /// <paramref name="key"/> (its canvas) ties it to its place on the frame before; none shows it where it is resolved.
    /// </summary>
    public void Add(Rect rect, float distanceSquared, int first, int count, Vector2 anchor, bool keepsPlace = false, object? key = null)
    {
        if (Count == _plates.Length)
        {
            Array.Resize(ref _plates, Count * 2);
            Array.Resize(ref _order, Count * 2);
        }
        _plates[Count] = new FloatingPlate
        {
            Rect = rect, DistanceSquared = distanceSquared, First = first, Count = count, Anchor = anchor, KeepsPlace = keepsPlace, Alpha = 1f,
            ShownAlpha = 1f, Key = key,
        };
        Count++;
    }

    public ref readonly FloatingPlate this[int index] => ref _plates[index];

    /// <summary>The plate to draw <paramref name="position"/>-th: the farthest first.</summary>
    public ref readonly FloatingPlate InDrawOrder(int position) => ref _plates[_order[Count - 1 - position]];

    public void Resolve()
    {
        SortByPlace();
        for (var i = 0; i < Count; i++)
        {
            ref var plate = ref _plates[_order[i]];
            plate.Lift = 0f;
            plate.Alpha = 1f;
            var lift = LiftClear(plate.Rect, i);
            if (lift > MaxLiftHeights * plate.Rect.Height)
            {
                plate.Alpha = FadedAlpha;
            }
            else
            {
                plate.Lift = lift;
            }
        }
        EaseTowardsResolved();
    }

    /// <summary>Moves each keyed plate part of the way from where it was shown last frame; forgets plates not seen this frame.</summary>
    private void EaseTowardsResolved()
    {
        _frame++;
        for (var i = 0; i < Count; i++)
        {
            ref var plate = ref _plates[i];
            plate.ShownLift = plate.Lift;
            plate.ShownAlpha = plate.Alpha;
            if (plate.Key is null)
            {
                continue;
            }
            if (_last.TryGetValue(plate.Key, out var last) && last.Frame == _frame - 1)
            {
                plate.ShownLift = Towards(last.Lift, plate.Lift, SnapPixels);
                plate.ShownAlpha = Towards(last.Alpha, plate.Alpha, SnapAlpha);
            }
            _last[plate.Key] = (plate.ShownLift, plate.ShownAlpha, _frame);
        }
        foreach (var (key, last) in _last)
        {
            // Removing while enumerating is allowed for this table, and leaves the enumeration whole.
            if (last.Frame != _frame)
            {
                _last.Remove(key);
            }
        }
    }

    private static float Towards(float from, float to, float snap)
    {
        var next = from + (to - from) * Ease;
        return MathF.Abs(to - next) < snap ? to : next;
    }

    /// <summary>How far up <paramref name="rect"/> must go to clear the shown plates among the first <paramref name="placed"/>.</summary>
    private float LiftClear(Rect rect, int placed)
    {
        var lift = 0f;
        // Every move goes up past one placed plate, so after as many rounds as there are plates it is clear.
        for (var round = 0; round <= placed; round++)
        {
            var moved = false;
            for (var j = 0; j < placed; j++)
            {
                ref readonly var other = ref _plates[_order[j]];
                if (other.Alpha < 1f)
                {
                    continue;
                }
                var placedRect = other.Placed;
                var top = rect.Y - lift;
                if (rect.X < placedRect.X + placedRect.Width && placedRect.X < rect.X + rect.Width
                    && top < placedRect.Y + placedRect.Height + Gap && placedRect.Y < top + rect.Height + Gap)
                {
                    lift = rect.Y - (placedRect.Y - rect.Height - Gap);
                    moved = true;
                }
            }
            if (!moved)
            {
                break;
            }
        }
        return lift;
    }

    private static bool After(in FloatingPlate a, in FloatingPlate b) =>
        a.KeepsPlace != b.KeepsPlace ? b.KeepsPlace : a.DistanceSquared > b.DistanceSquared;

    /// <summary>Marked first, then nearest first. Insertion sort: a handful of plates, mostly in last frame's order, and stable for equal distances.</summary>
    private void SortByPlace()
    {
        for (var i = 0; i < Count; i++)
        {
            _order[i] = i;
        }
        for (var i = 1; i < Count; i++)
        {
            var index = _order[i];
            var j = i - 1;
            while (j >= 0 && After(_plates[_order[j]], _plates[index]))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = index;
        }
    }
}
