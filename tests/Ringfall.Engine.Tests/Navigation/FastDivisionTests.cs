/*
 * Compares division through a precomputed reciprocal with the plain integer quotient, over the
 * ends of the non-negative int range, the neighbours of multiples, and random values.
 */
using Ringfall.Engine.Navigation;

namespace Ringfall.Engine.Tests.Navigation;

public class FastDivisionTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(92)]
    [InlineData(100)]
    [InlineData(116)]
    [InlineData(1000)]
    [InlineData(65537)]
    [InlineData(1 << 20)]
    [InlineData(int.MaxValue)]
    public void The_quotient_is_the_one_a_divide_gives_for_every_kind_of_value(int divisor)
    {
        var reciprocal = FastDivision.Reciprocal(divisor);
        // Seeding with the divisor makes each case draw the same values on every run.
        var random = new GameRandom((ulong)divisor);
        // Round the multiples of the divisor, where a quotient a little off would show, and anywhere else.
        var values = new List<int> { 0, 1, int.MaxValue, int.MaxValue - 1 };
        for (var k = 0; k < 200; k++)
        {
            // Computed as long because the product can pass int.MaxValue; the range check below
            // drops such values. For divisor 7 and multiple 21, the values 20, 21 and 22 must give
            // 2, 3 and 3.
            var multiple = (long)random.Range(0, 1 << 20) * divisor;
            foreach (var v in new[] { multiple - 1, multiple, multiple + 1 })
            {
                if (v is >= 0 and <= int.MaxValue)
                {
                    values.Add((int)v);
                }
            }
            values.Add(random.Range(0, int.MaxValue));
        }
        foreach (var value in values)
        {
            Assert.Equal(value / divisor, FastDivision.Divide(value, reciprocal));
        }
    }
}
