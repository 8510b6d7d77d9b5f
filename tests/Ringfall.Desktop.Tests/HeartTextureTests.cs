using Ringfall.Desktop.Rendering;

namespace Ringfall.Desktop.Tests;

/// <summary>The heart picture the HUD tints: the shape in the right place, and a soft rim rather than a stepped one.</summary>
public class HeartTextureTests
{
    private const int Mid = HeartTexture.Side / 2;

    [Theory]
    [InlineData(Mid, Mid, 1f)] // the body
    [InlineData(Mid - 28, Mid - 15, 1f)] // inside the left lobe
    [InlineData(Mid + 28, Mid - 15, 1f)] // inside the right lobe
    [InlineData(Mid, Mid - 44, 0f)] // above the dip between the lobes
    [InlineData(Mid, Mid + 60, 0f)] // below the point
    [InlineData(2, 2, 0f)]
    [InlineData(HeartTexture.Side - 3, HeartTexture.Side - 3, 0f)]
    public void The_heart_fills_its_shape_and_nothing_round_it(int column, int row, float coverage)
    {
        Assert.Equal(coverage, HeartTexture.Coverage(column, row));
    }

    [Fact]
    public void The_rim_is_soft_and_the_two_halves_mirror_each_other()
    {
        var partial = 0;
        var edge = 0;
        for (var row = 0; row < HeartTexture.Side; row++)
        {
            for (var column = 0; column < HeartTexture.Side; column++)
            {
                var c = HeartTexture.Coverage(column, row);
                Assert.Equal(c, HeartTexture.Coverage(HeartTexture.Side - 1 - column, row));
                if (c is > 0f and < 1f)
                {
                    partial++;
                }
                // Where the shape's inside meets its outside along a row.
                if (column > 0 && (c > 0f) != (HeartTexture.Coverage(column - 1, row) > 0f))
                {
                    edge++;
                }
            }
        }
        // A stepped rim would jump from clear to full: most crossings of the outline need an in-between texel.
        Assert.True(partial >= edge / 2, $"{partial} soft texels for {edge} edge crossings");
        Assert.True(edge > 0);
    }
}
