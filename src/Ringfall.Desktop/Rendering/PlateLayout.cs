using System.Numerics;
using Ringfall.Engine.UI;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Keeps the combatants' floating plates (name, bar, level) from covering one another when the combatants meet.
/// A plate marked to keep its place comes first, then the plate nearest the camera keeps its place; each farther one is lifted just above the plates already placed
/// that it would overlap. A plate that would have to climb more than <see cref="MaxLiftHeights"/> of its own height
/// stays where it is, faded, drawn beneath the others. Plates are drawn far to near, so a nearer one is on top.
/// Ties in distance go by the order the plates were added, so a frame always comes out the same. The working arrays
/// grow to the most plates seen and are kept, so a frame allocates nothing.
/// </summary>
internal sealed class PlateLayout
{
    public const float Gap = 2f;
    public const float MaxLiftHeights = 1.6f;
    public const float FadedAlpha = 0.3f;

    private FloatingPlate[] _plates = new FloatingPlate[16];
    private int[] _order = new int[16];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds a plate; <paramref name="distanceSquared"/> to the camera decides who keeps its place among the unmarked.</summary>
    public void Add(Rect rect, float distanceSquared, int first, int count, Vector2 anchor, bool keepsPlace = false)
    {
        if (Count == _plates.Length)
        {
            Array.Resize(ref _plates, Count * 2);
            Array.Resize(ref _order, Count * 2);
        }
        _plates[Count] = new FloatingPlate
        {
            Rect = rect, DistanceSquared = distanceSquared, First = first, Count = count, Anchor = anchor, KeepsPlace = keepsPlace, Alpha = 1f,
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
