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

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Worked_from_locals_as_the_searches_do_it_grows_and_keeps_the_framework_queue_order(ulong seed)
    {
        // A search holds the queue's places in locals, pushes and pops through them, makes room when it runs out
        // and hands the count back; the order must still be the framework queue's, ties included, across growing.
        var random = new GameRandom(seed);
        var queue = new CellQueue();
        var theirs = new PriorityQueue<int, float>();
        for (var round = 0; round < 6; round++)
        {
            queue.Clear();
            theirs.Clear();
            ref var cells = ref queue.FirstCell;
            ref var keys = ref queue.FirstKey;
            var room = queue.Room;
            var count = 0;
            var grew = false;
            for (var op = 0; op < 4000; op++)
            {
                if (random.Range(0, 5) > 1 || count == 0)
                {
                    var priority = random.Range(0, 10) * 0.5f + (random.Range(0, 3) == 0 ? 1.41421356f : 0f);
                    if (count == room)
                    {
                        queue.MakeRoom(count);
                        cells = ref queue.FirstCell;
                        keys = ref queue.FirstKey;
                        room = queue.Room;
                        grew = true;
                    }
                    CellQueue.Push(ref cells, ref keys, count++, op, BitConverter.SingleToInt32Bits(priority));
                    theirs.Enqueue(op, priority);
                }
                else
                {
                    var cell = cells;
                    var priority = BitConverter.Int32BitsToSingle(keys);
                    count = CellQueue.Pop(ref cells, ref keys, count);
                    Assert.True(theirs.TryDequeue(out var expected, out var expectedPriority));
                    Assert.Equal((expected, expectedPriority), (cell, priority));
                }
                Assert.Equal(theirs.Count, count);
            }
            Assert.True(grew || round > 0);
            // Handed back, the rest comes out of the queue's own methods in the same order.
            queue.Hold(count);
            while (theirs.TryDequeue(out var expected, out _))
            {
                Assert.True(queue.TryDequeue(out var cell, out _));
                Assert.Equal(expected, cell);
            }
            Assert.False(queue.TryDequeue(out _, out _));
        }
    }
}
