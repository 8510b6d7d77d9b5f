using Ringfall.Engine.Navigation;

namespace Ringfall.Engine.Tests.Navigation;

public class CellQueueTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void It_hands_cells_out_in_the_same_order_as_the_framework_queue_ties_included(ulong seed, bool clearedWhileFull)
    {
        // Searches must visit cells as they did with the framework's queue, so the orders must match exactly,
        // including among equal priorities (a grid's costs tie all the time).
        var random = new GameRandom(seed);
        var mine = new CellQueue();
        var theirs = new PriorityQueue<int, float>();
        for (var round = 0; round < 20; round++)
        {
            mine.Clear();
            theirs.Clear();
            var next = 0;
            for (var op = 0; op < 3000; op++)
            {
                if (random.Range(0, 3) > 0 || theirs.Count == 0)
                {
                    // Few distinct priorities, so most of them tie.
                    var priority = random.Range(0, 12) * 0.5f + (random.Range(0, 4) == 0 ? 1.41421356f : 0f);
                    mine.Enqueue(next, priority);
                    theirs.Enqueue(next, priority);
                    next++;
                }
                else
                {
                    Assert.True(mine.TryDequeue(out var cell, out var priority));
                    Assert.True(theirs.TryDequeue(out var expected, out var expectedPriority));
                    Assert.Equal((expected, expectedPriority), (cell, priority));
                }
                Assert.Equal(theirs.Count, mine.Count);
            }
            if (clearedWhileFull && round % 2 == 0)
            {
                // As a search that found its goal leaves the rest: the next round starts from a cleared queue.
                continue;
            }
            while (theirs.TryDequeue(out var expected, out _))
            {
                Assert.True(mine.TryDequeue(out var cell, out _));
                Assert.Equal(expected, cell);
            }
            Assert.False(mine.TryDequeue(out _, out _));
        }
    }
}
