using Jitter2.LinearMath;
using Ringfall.Engine.Physics;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>The vector box test of the partner walk gives what the six comparisons one at a time give, edge cases included.</summary>
public class StepViewTests
{
    private static readonly JBoundingBox s_unit = new(new JVector(0f, 0f, 0f), new JVector(1f, 1f, 1f));

    // Each case moves one face of a box by an axis and a side (0-5: min x, y, z, max x, y, z) to a value against the unit box.
    [Theory]
    [InlineData(0, 1f)]      // touching on the far x face
    [InlineData(0, 1.0001f)] // just past it
    [InlineData(1, 1f)]
    [InlineData(1, 1.0001f)]
    [InlineData(2, 1f)]
    [InlineData(2, 1.0001f)]
    [InlineData(3, 0f)]      // touching on the near x face
    [InlineData(3, -0.0001f)]
    [InlineData(4, 0f)]
    [InlineData(4, -0.0001f)]
    [InlineData(5, 0f)]
    [InlineData(5, -0.0001f)]
    [InlineData(0, float.NaN)]
    [InlineData(2, float.NaN)]
    [InlineData(3, float.NaN)]
    [InlineData(5, float.NaN)]
    [InlineData(4, float.NegativeInfinity)]
    [InlineData(1, float.NegativeInfinity)]
    public void A_step_box_touches_exactly_when_each_of_the_six_comparisons_holds(int face, float value)
    {
        float[] corners = [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f];
        corners[face] = value;
        // The rest of the box sits inside the unit box, so the moved face alone decides.
        var moved = face < 3 ? Math.Min(value, 2f) : Math.Max(value, -2f);
        var box = new JBoundingBox(new JVector(corners[0], corners[1], corners[2]), new JVector(corners[3], corners[4], corners[5]));
        Assert.Equal(Scalar(box, s_unit), Vector(box, s_unit));
        Assert.Equal(Scalar(s_unit, box), Vector(s_unit, box));
        Assert.True(float.IsNaN(moved) || Scalar(box, s_unit) == (face < 3 ? moved <= 1f : moved >= 0f));
    }

    [Fact]
    public void Random_boxes_touch_as_the_comparisons_one_at_a_time_say()
    {
        var random = new Random(5);
        var touching = 0;
        for (var i = 0; i < 20_000; i++)
        {
            var a = RandomBox(random);
            var b = RandomBox(random);
            var expected = Scalar(a, b);
            touching += expected ? 1 : 0;
            Assert.Equal(expected, Vector(a, b));
        }
        // Both answers come up often, so the comparison above is not one-sided.
        Assert.InRange(touching, 2_000, 18_000);
    }

    private static JBoundingBox RandomBox(Random random)
    {
        var min = new JVector(Coordinate(random), Coordinate(random), Coordinate(random));
        return new JBoundingBox(min, min + new JVector(random.NextSingle() * 3f, random.NextSingle() * 3f, random.NextSingle() * 3f));
    }

    // Coarse values, so boxes often share a face exactly, zeros of both signs among them.
    private static float Coordinate(Random random)
    {
        var value = random.Next(-4, 4) * 0.5f;
        return value == 0f && random.Next(2) == 0 ? -0f : value;
    }

    private static bool Vector(JBoundingBox step, JBoundingBox other)
    {
        var view = new StepView { StepBox = step, Drift = double.NaN };
        StepView.Probe(in other, out var low, out var high);
        return StepView.Touches(in view, low, high);
    }

    private static bool Scalar(JBoundingBox a, JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
