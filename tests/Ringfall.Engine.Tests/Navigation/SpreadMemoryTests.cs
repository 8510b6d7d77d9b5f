using Ringfall.Engine.Navigation;

namespace Ringfall.Engine.Tests.Navigation;

/// <summary>
/// The flee spreads' memory on its own, with made-up grids: it lays a spread down exactly as it was kept, parents
/// included, and only where every cell it reached still has the steps it had, on a grid of the same width.
/// </summary>
public class SpreadMemoryTests
{
    private static readonly int[] s_dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] s_dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private static int[] Offsets(int width) => [.. Enumerable.Range(0, 8).Select(d => s_dz[d] * width + s_dx[d])];

    /// <summary>
    /// A tree of cells grown from <paramref name="start"/> the way a spread grows one, each cell stepped to from a
    /// neighbour reached before it, in any of the eight directions that stays on the grid; with random steps.
    /// </summary>
    private static (List<int> Reached, int[] Parents, byte[] Steps) Tree(int width, int depth, int start, int cells, GameRandom random)
    {
        var parents = new int[width * depth];
        var steps = new byte[width * depth];
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i] = (byte)random.Range(0, 256);
        }
        var reached = new List<int> { start };
        var seen = new HashSet<int> { start };
        parents[start] = -1;
        for (var tries = 0; reached.Count < cells && tries < 100 * cells; tries++)
        {
            var from = reached[random.Range(0, reached.Count)];
            var d = random.Range(0, 8);
            int x = from % width + s_dx[d], z = from / width + s_dz[d];
            if (x < 0 || z < 0 || x >= width || z >= depth || !seen.Add(z * width + x))
            {
                continue;
            }
            reached.Add(z * width + x);
            parents[z * width + x] = from;
        }
        return (reached, parents, steps);
    }

    [Theory]
    // Rows of one and two cells, where steps along x and along z share offsets; then ordinary grids.
    [InlineData(1, 40, 1)]
    [InlineData(2, 30, 2)]
    [InlineData(3, 20, 3)]
    [InlineData(7, 9, 4)]
    [InlineData(40, 40, 5)]
    [InlineData(97, 60, 6)]
    // As wide as a grid gets: a step along z is as far in cells as a kept offset reaches.
    [InlineData(1 << 19, 2, 7)]
    public void A_kept_spread_is_laid_down_cell_for_cell_with_its_parents(int width, int depth, ulong seed)
    {
        var random = new GameRandom(seed);
        var memory = new SpreadMemory();
        memory.Reserve(width * depth);
        var offsets = Offsets(width);
        for (var round = 0; round < 20; round++)
        {
            var start = random.Range(0, width * depth);
            var (reached, parents, steps) = Tree(width, depth, start, random.Range(1, Math.Min(width * depth, 600)), random);
            memory.Keep(start, 20f, width, [.. reached], parents, steps);

            var kept = memory.Find(start, 20f, width, steps);
            Assert.True(kept >= 0, "the spread just kept is not found");
            var laid = new List<int>();
            var laidParents = new int[width * depth];
            memory.LayDown(kept, start, laid, laidParents, offsets);

            Assert.Equal(reached, laid);
            Assert.Equal(reached.Select(c => parents[c]), laid.Select(c => laidParents[c]));
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "a reached cell's steps", "the start's steps", "the last reached cell's steps", "the width", "the length", "a grid too small",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_spread_is_not_laid_down_once_what_it_read_has_changed(string change)
    {
        const int Width = 30, Depth = 30;
        var random = new GameRandom(9);
        var memory = new SpreadMemory();
        memory.Reserve(Width * Depth);
        var start = 15 * Width + 15;
        var (reached, parents, steps) = Tree(Width, Depth, start, 300, random);
        memory.Keep(start, 20f, Width, [.. reached], parents, steps);
        // A cell it never reached may change as it likes.
        var unreached = Enumerable.Range(0, Width * Depth).First(c => !reached.Contains(c));
        steps[unreached] ^= 0x10;
        Assert.True(memory.Find(start, 20f, Width, steps) >= 0);

        var (width, limit, now) = (Width, 20f, steps.ToArray());
        switch (change)
        {
            case "a reached cell's steps": now[reached[reached.Count / 2]] ^= 0x04; break;
            case "the start's steps": now[start] ^= 0x80; break;
            case "the last reached cell's steps": now[reached[^1]] ^= 0x01; break;
            // Every cell keeps its steps, but the same index offsets lead elsewhere.
            case "the width": width = Width + 1; break;
            case "the length": limit = 20.5f; break;
            case "a grid too small": now = now[..reached.Max()]; break;
        }

        Assert.Equal(-1, memory.Find(start, limit, width, now));
        // Passed over, not forgotten: as it was, it is found again.
        Assert.True(memory.Find(start, 20f, Width, steps) >= 0);
    }

    [Theory]
    // A small grid whose room holds only some of the spreads kept; then many tiny spreads, more than it counts.
    [InlineData(24, 20, 400, 480, 4000, 3)]
    [InlineData(100, 80, 6000, 4, 20000, 4)]
    public void The_oldest_spreads_make_room_and_every_spread_found_is_the_last_kept_from_its_start(int width, int depth, int starts, int most, int rounds, ulong seed)
    {
        var random = new GameRandom(seed);
        var memory = new SpreadMemory();
        memory.Reserve(width * depth);
        var offsets = Offsets(width);
        var last = new Dictionary<int, (List<int> Reached, int[] Parents, byte[] Steps)>();
        var times = new int[starts];
        var found = 0;
        for (var i = 0; i < rounds; i++)
        {
            var start = random.Range(0, starts);
            var tree = Tree(width, depth, start, random.Range(1, most + 1), random);
            // Each spread from a start on steps of its own, as a spread kept again from a start would be: an older one
            // is no answer for the steps of the last.
            tree.Steps[start] = (byte)times[start]++;
            memory.Keep(start, 20f, width, [.. tree.Reached], tree.Parents, tree.Steps);
            last[start] = tree;

            var asked = random.Range(0, 2) == 0 ? start : random.Range(0, starts);
            if (!last.TryGetValue(asked, out var expected))
            {
                continue;
            }
            var kept = memory.Find(asked, 20f, width, expected.Steps);
            if (asked == start)
            {
                Assert.True(kept >= 0, "the spread just kept is gone");
                continue;
            }
            if (kept < 0)
            {
                continue;
            }
            found++;
            var laid = new List<int>();
            var laidParents = new int[width * depth];
            memory.LayDown(kept, asked, laid, laidParents, offsets);
            Assert.Equal(expected.Reached, laid);
            Assert.Equal(expected.Reached.Select(c => expected.Parents[c]), laid.Select(c => laidParents[c]));
        }
        // Older spreads were asked for and found, but not all of them: room for some only.
        Assert.InRange(found, rounds / 50, rounds / 2 - rounds / 50);
    }
}
