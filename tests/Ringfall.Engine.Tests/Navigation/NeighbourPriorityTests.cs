using System.Runtime.Intrinsics;
using Ringfall.Engine.Navigation;

namespace Ringfall.Engine.Tests.Navigation;

/// <summary>
/// The path search works out the priorities of all eight neighbours of a cell at once; each must be, bit for bit,
/// the cost of the step plus the heuristic one at a time, or searches would open cells in another order.
/// </summary>
public class NeighbourPriorityTests
{
    private static readonly int[] s_dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] s_dz = [0, 0, 1, -1, 1, -1, 1, -1];

    [Theory]
    [InlineData(1UL, 8)]
    [InlineData(2UL, 120)]
    [InlineData(3UL, 1000)]
    public void All_eight_at_once_match_the_heuristic_one_at_a_time(ulong seed, int span)
    {
        var random = new GameRandom(seed);
        for (var i = 0; i < 20000; i++)
        {
            int x = random.Range(0, span), z = random.Range(0, span), gx = random.Range(0, span), gz = random.Range(0, span);
            // Costs as searches build them: sums of whole steps and diagonals, now and then a long way round.
            var cost = 0f;
            for (var s = random.Range(0, 3 * span); s > 0; s--)
            {
                cost += random.Range(0, 2) == 0 ? 1f : 1.41421356f;
            }
            var reached = Vector256.Create(cost) + Vector256.Create(1f, 1f, 1f, 1f, 1.41421356f, 1.41421356f, 1.41421356f, 1.41421356f);
            var all = NavGrid.NeighbourPriorities(reached, x - gx, z - gz);
            for (var d = 0; d < 8; d++)
            {
                var g = cost + (d < 4 ? 1f : 1.41421356f);
                var one = g + NavGrid.Heuristic(x + s_dx[d], z + s_dz[d], gx, gz);
                Assert.Equal(BitConverter.SingleToInt32Bits(g), BitConverter.SingleToInt32Bits(reached.GetElement(d)));
                Assert.Equal(BitConverter.SingleToInt32Bits(one), BitConverter.SingleToInt32Bits(all.GetElement(d)));
            }
        }
    }
}
