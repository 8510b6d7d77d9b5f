/*
 * Checks how overlapping name plates are moved apart, faded, ordered for drawing and eased between
 * frames. A layout pass is Clear, then an Add per plate, then Resolve; only after that are results
 * read, by index in the order of adding or through InDrawOrder, far to near. Y grows downwards, so
 * a lifted plate has a smaller Y and a positive Lift. Lay runs a pass without keys and returns the
 * results, while Frame passes keys that let a plate be followed from one pass to the next.
 */
using System.Numerics;
using Ringfall.Desktop.Rendering;
using Ringfall.Engine.UI;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// Plates over combatants that meet: the nearer (or the player's) stays over its character, the farther climbs just
/// clear of it, one that would climb too far fades where it is, and the same plates always come out the same.
/// </summary>
public class PlateLayoutTests
{
    /// <summary>
    /// All plates here share one size, so overlaps can be worked out from their positions alone.
    /// </summary>
    private const float W = 170;
    private const float H = 48;

    /// <summary>
    /// Runs with both orders of adding, because distance and not order must decide who climbs.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_farther_of_two_overlapping_plates_climbs_just_above_the_nearer(bool farAddedFirst)
    {
        var layout = new PlateLayout();
        var near = new Rect(500, 300, W, H);
        var far = new Rect(540, 280, W, H);
        if (farAddedFirst)
        {
            layout.Add(far, 90, 0, 1, default);
            layout.Add(near, 40, 1, 1, default);
        }
        else
        {
            layout.Add(near, 40, 0, 1, default);
            layout.Add(far, 90, 1, 1, default);
        }
        layout.Resolve();

        var (nearPlate, farPlate) = farAddedFirst ? (layout[1], layout[0]) : (layout[0], layout[1]);
        Assert.Equal(near, nearPlate.Placed);
        // The far plate spans 280 to 328 and the near one starts at 300, so the far one must rise
        // by 28 plus the gap for its bottom edge to sit one gap above the near one.
        Assert.Equal(near.Y - PlateLayout.Gap, farPlate.Placed.Y + H, 3);
        Assert.Equal(far.X, farPlate.Placed.X);
        Assert.Equal(1f, farPlate.Alpha);
        // Drawn far to near, so the nearer plate is on top.
        Assert.Equal(90, layout.InDrawOrder(0).DistanceSquared);
        Assert.Equal(40, layout.InDrawOrder(1).DistanceSquared);
    }

    /// <summary>
    /// Touching edges do not count as overlap. In the last case the second plate ends at 500 - 1 =
    /// 499, just short of the first.
    /// </summary>
    [Theory]
    [InlineData(0, H + PlateLayout.Gap)] // stacked with the gap already between them
    [InlineData(W, 0)] // side by side, edges touching
    [InlineData(-W - 1, 10)]
    public void Plates_that_do_not_overlap_stay_where_they_are(float dx, float dy)
    {
        var layout = new PlateLayout();
        layout.Add(new Rect(500, 300, W, H), 10, 0, 1, default);
        // dy is subtracted, so a positive value puts the second plate higher.
        layout.Add(new Rect(500 + dx, 300 - dy, W, H), 20, 1, 1, default);
        layout.Resolve();

        Assert.Equal(0f, layout[0].Lift);
        Assert.Equal(0f, layout[1].Lift);
    }

    [Fact]
    public void A_plate_that_would_climb_too_far_fades_in_place_and_makes_nobody_else_climb()
    {
        var layout = new PlateLayout();
        var spot = new Rect(400, 400, W, H);
        layout.Add(spot, 10, 0, 1, default);
        layout.Add(spot, 20, 1, 1, default);
        // Clear of both would be above the second: more than the limit.
        layout.Add(new Rect(500, 380, W, H), 30, 2, 1, default);
        // Meets only the faded one.
        layout.Add(new Rect(575, 420, W, H), 40, 3, 1, default);
        layout.Resolve();

        // The second plate climbs one height plus the gap. The third, at 380, would have to clear
        // that one as well, a climb of 76 plus two gaps, so it fades instead and stays put.
        Assert.Equal(0f, layout[0].Lift);
        Assert.Equal(H + PlateLayout.Gap, layout[1].Lift, 3);
        Assert.Equal(1f, layout[1].Alpha);
        Assert.Equal(PlateLayout.FadedAlpha, layout[2].Alpha);
        Assert.Equal(0f, layout[2].Lift);
        // The fourth starts at 575, right of the first two, which end at 570. It meets only the
        // third, and a faded plate does not push others up.
        Assert.Equal(1f, layout[3].Alpha);
        Assert.Equal(0f, layout[3].Lift);
        // The faded one is drawn before the nearer ones it lies under.
        Assert.Equal(30, layout.InDrawOrder(1).DistanceSquared);
    }

    [Fact]
    public void A_plate_that_keeps_its_place_stays_even_when_another_is_nearer()
    {
        var layout = new PlateLayout();
        var player = new Rect(555, 290, W, H);
        var enemy = new Rect(600, 300, W, H);
        layout.Add(enemy, 50, 0, 1, default);
        layout.Add(player, 80, 1, 1, default, keepsPlace: true);
        layout.Resolve();

        Assert.Equal(player, layout[1].Placed);
        // The enemy is nearer, 50 against 80, yet it has to climb because the player's plate was
        // added with keepsPlace.
        Assert.True(layout[0].Lift > 0);
        Assert.True(layout[0].Placed.Y + H + PlateLayout.Gap <= player.Y + 1e-3f);
        Assert.True(layout.InDrawOrder(1).KeepsPlace, "the player's plate is drawn over the others");
    }

    /// <summary>
    /// A fixed seed makes the crowd the same on each run, so a failure can be repeated.
    /// </summary>
    [Fact]
    public void A_crowd_ends_with_no_shown_plates_overlapping_and_comes_out_the_same_every_time()
    {
        var random = new Random(7);
        var rects = new Rect[40];
        var distances = new float[40];
        for (var i = 0; i < rects.Length; i++)
        {
            rects[i] = new Rect(random.Next(300, 800), random.Next(200, 500), W, H);
            // Some equal distances, so the order of adding has to settle them.
            distances[i] = random.Next(0, 12);
        }

        var layout = new PlateLayout();
        var first = Lay(layout, rects, distances);
        // Uses the same layout again, so anything left over from the first pass would show as a
        // difference.
        var again = Lay(layout, rects, distances);
        Assert.Equal(first, again);

        var lifted = 0;
        for (var i = 0; i < layout.Count; i++)
        {
            var a = layout[i];
            // The limit is given in plate heights, hence the factor H; the small extra allows for
            // float rounding.
            Assert.InRange(a.Lift, 0f, PlateLayout.MaxLiftHeights * H + 1e-3f);
            // A faded plate has stayed where it was and may lie under others, so it is left out of
            // the overlap check once its lift is known to be 0.
            if (a.Alpha < 1f)
            {
                Assert.Equal(0f, a.Lift);
                continue;
            }
            lifted += a.Lift > 0 ? 1 : 0;
            // Starting at i + 1 compares each pair once.
            for (var j = i + 1; j < layout.Count; j++)
            {
                var b = layout[j];
                if (b.Alpha < 1f)
                {
                    continue;
                }
                var p = a.Placed;
                var q = b.Placed;
                // Strict comparisons, so plates that only share an edge pass.
                var overlap = p.X < q.X + q.Width && q.X < p.X + p.Width && p.Y < q.Y + q.Height && q.Y < p.Y + p.Height;
                Assert.False(overlap, $"plates {i} and {j} overlap at {p} and {q}");
            }
        }
        // Without this the test could pass on a crowd that never needed moving.
        Assert.True(lifted > 0, "the crowd should have needed some lifting");
    }

    [Fact]
    public void Laying_out_again_once_grown_allocates_nothing()
    {
        var layout = new PlateLayout();
        var rects = new Rect[50];
        var distances = new float[50];
        for (var i = 0; i < rects.Length; i++)
        {
            rects[i] = new Rect(i * 13 % 400, i * 7 % 300, W, H);
            distances[i] = i;
        }
        // The first pass lets the layout grow to fifty plates, so that growth is not counted
        // below.
        Lay(layout, rects, distances);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The pass is written out instead of calling Lay, whose result array would itself count as
        // an allocation.
        layout.Clear();
        for (var i = 0; i < rects.Length; i++)
        {
            layout.Add(rects[i], distances[i], i, 1, Vector2.Zero);
        }
        layout.Resolve();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// The key objects identify the plates between frames. Both sit on the same spot, so swapping
    /// their distances swaps which one has to be lifted.
    /// </summary>
    [Fact]
    public void A_plate_that_swaps_places_slides_there_over_a_few_frames_and_one_seen_afresh_appears_in_place()
    {
        var layout = new PlateLayout();
        var a = new object();
        var b = new object();
        var spot = new Rect(500, 300, W, H);

        // First frame: shown where resolved at once.
        Frame(layout, (spot, 10, a), (spot, 20, b));
        Assert.Equal(0f, layout[0].ShownLift);
        Assert.Equal(H + PlateLayout.Gap, layout[1].ShownLift, 3);

        // The two swap distances: each heads for the other's place, a part of the way a frame, never past it.
        var last = (A: 0f, B: H + PlateLayout.Gap);
        for (var frame = 0; frame < 40; frame++)
        {
            Frame(layout, (spot, 20, a), (spot, 10, b));
            var (shownA, shownB) = (layout[0].ShownLift, layout[1].ShownLift);
            // Each range runs from the previous frame's value to the target, so a step backwards
            // or past the goal fails.
            Assert.InRange(shownA, last.A, H + PlateLayout.Gap);
            Assert.InRange(shownB, 0f, last.B);
            if (frame == 0)
            {
                // The first step covers the Ease share of the whole way, as the plate starts from
                // 0.
                Assert.Equal((H + PlateLayout.Gap) * PlateLayout.Ease, shownA, 3);
            }
            last = (shownA, shownB);
        }
        // Compared without tolerance: after forty frames the slide must have arrived, not just
        // come close.
        Assert.Equal(H + PlateLayout.Gap, last.A);
        Assert.Equal(0f, last.B);
        Assert.Equal(layout[0].Placed, layout[0].Shown);

        // A frame without b, then b again where a now stands: b shows at its resolved place at once.
        Frame(layout, (spot, 20, a));
        // While b was away its shown place must have been dropped, so it does not slide in from an
        // old one.
        Frame(layout, (spot, 20, a), (spot, 10, b));
        Assert.Equal(0f, layout[1].ShownLift);
    }

    [Fact]
    public void Easing_plates_from_frame_to_frame_allocates_nothing()
    {
        var layout = new PlateLayout();
        // The keys are made up front, since creating them inside the measured loop would count.
        var keys = Enumerable.Range(0, 24).Select(_ => new object()).ToArray();
        void Step(int n)
        {
            layout.Clear();
            for (var i = 0; i < keys.Length; i++)
            {
                // Distances that keep changing order, so plates keep moving.
                layout.Add(new Rect(400 + i % 5 * 30, 300, W, H), (i * 7 + n * 3) % 11, i, 1, Vector2.Zero, key: keys[i]);
            }
            layout.Resolve();
        }
        // Two warm-up steps: the first grows the storage, and the second is the first to have
        // earlier positions to ease from.
        Step(0);
        Step(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 2; n < 30; n++)
        {
            Step(n);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Lays out one frame with keys. The params array is allocated on each call, so the allocation
    /// tests do not use this helper.
    /// </summary>
    private static void Frame(PlateLayout layout, params (Rect Rect, float Distance, object Key)[] plates)
    {
        layout.Clear();
        for (var i = 0; i < plates.Length; i++)
        {
            layout.Add(plates[i].Rect, plates[i].Distance, i, 1, Vector2.Zero, key: plates[i].Key);
        }
        layout.Resolve();
    }

    /// <summary>
    /// Copies lift and alpha out of the layout, so the result outlives the next Clear and two
    /// passes can be compared.
    /// </summary>
    private static (float Lift, float Alpha)[] Lay(PlateLayout layout, Rect[] rects, float[] distances)
    {
        layout.Clear();
        for (var i = 0; i < rects.Length; i++)
        {
            layout.Add(rects[i], distances[i], i, 1, Vector2.Zero);
        }
        layout.Resolve();
        var result = new (float, float)[layout.Count];
        for (var i = 0; i < layout.Count; i++)
        {
            result[i] = (layout[i].Lift, layout[i].Alpha);
        }
        return result;
    }
}
