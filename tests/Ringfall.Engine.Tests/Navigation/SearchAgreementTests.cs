using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Navigation;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Tests.Physics;

namespace Ringfall.Engine.Tests.Navigation;

/// <summary>
/// The grid's searches against <see cref="ReferenceSearch"/> over many random arenas and cell pairs: the same cells,
/// the same ties broken the same way, also when a question is asked again and after the arena changed.
/// </summary>
public class SearchAgreementTests
{
    /// <summary>A walled arena strewn with boxes and pillars, and a closed pen whose inside cannot be reached from outside.</summary>
    /// <summary>One of the boxes, drawn at random, goes; the step after works the grid out again around it.</summary>
    private static void BreakABox(GameHost host, Scene scene, List<GameObject> boxes, GameRandom random)
    {
        var broken = boxes[random.Range(0, boxes.Count)];
        boxes.Remove(broken);
        scene.Destroy(broken);
        host.Step();
    }

    private static (GameHost Host, Scene Scene, List<GameObject> Boxes) StrewnArena(GameRandom random, float cellSize)
    {
        var host = new GameHost();
        var scene = host.Scene();
        var half = random.Range(9f, 14f);
        scene.Arena(half: half);
        var boxes = new List<GameObject>();
        var count = random.Range(6, 15);
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3(random.Range(-half + 1f, half - 1f), 1f, random.Range(-half + 1f, half - 1f));
            var piece = scene.Place($"box {i}", at);
            if (random.Range(0, 4) == 0)
            {
                piece.AddCylinder(random.Range(0.3f, 1.5f), 2f);
            }
            else
            {
                piece.AddBox(new Vector3(random.Range(0.4f, 6f), 2f, random.Range(0.4f, 6f)));
            }
            boxes.Add(piece);
        }
        var pen = new Vector3(random.Range(-half + 4f, half - 4f), 1f, random.Range(-half + 4f, half - 4f));
        scene.Place("pen east", pen + new Vector3(2.5f, 0f, 0f)).AddBox(new Vector3(0.5f, 2f, 5.5f));
        scene.Place("pen west", pen + new Vector3(-2.5f, 0f, 0f)).AddBox(new Vector3(0.5f, 2f, 5.5f));
        scene.Place("pen north", pen + new Vector3(0f, 0f, 2.5f)).AddBox(new Vector3(5.5f, 2f, 0.5f));
        scene.Place("pen south", pen + new Vector3(0f, 0f, -2.5f)).AddBox(new Vector3(5.5f, 2f, 0.5f));
        scene.Navigation.CellSize = cellSize;
        scene.Navigation.Bake();
        return (host, scene, boxes);
    }

    private static int RandomWalkableCell(NavGrid grid, GameRandom random)
    {
        while (true)
        {
            var cell = random.Range(0, grid.Width * grid.Depth);
            if (grid.IsWalkableIndex(cell))
            {
                return cell;
            }
        }
    }

    [Theory]
    [InlineData(1UL, 0.5f)]
    [InlineData(2UL, 0.5f)]
    [InlineData(3UL, 0.4f)]
    [InlineData(4UL, 0.7f)]
    [InlineData(5UL, 0.5f)]
    [InlineData(6UL, 0.3f)]
    public void Every_search_gives_the_cells_of_the_reference_search_asked_again_and_after_changes(ulong seed, float cellSize)
    {
        var random = new GameRandom(seed);
        var (host, scene, boxes) = StrewnArena(random, cellSize);
        var grid = scene.Navigation;
        // A few starts and goals asked about over and over, as agents do, and fresh ones between them.
        var pool = new List<(int From, int Goal)>();
        for (var i = 0; i < 10; i++)
        {
            pool.Add((RandomWalkableCell(grid, random), RandomWalkableCell(grid, random)));
        }
        var cells = new List<int>();
        int unreachable = 0, changedByBreaking = 0;
        for (var round = 0; round < 4; round++)
        {
            var before = new List<List<int>>();
            foreach (var (from, goal) in pool)
            {
                grid.SearchCells(from, goal, cells);
                before.Add([.. cells]);
            }
            for (var i = 0; i < 300; i++)
            {
                var (from, goal) = random.Range(0, 3) == 0
                    ? (RandomWalkableCell(grid, random), RandomWalkableCell(grid, random))
                    : pool[random.Range(0, pool.Count)];

                grid.SearchCells(from, goal, cells);

                var expected = ReferenceSearch.AStar(grid, from, goal);
                Assert.Equal(expected, cells);
                unreachable += cells[^1] != goal ? 1 : 0;
            }
            // Break a box: the grid is worked out again around it and the same questions may have new answers.
            BreakABox(host, scene, boxes, random);
            for (var i = 0; i < pool.Count; i++)
            {
                grid.SearchCells(pool[i].From, pool[i].Goal, cells);
                Assert.Equal(ReferenceSearch.AStar(grid, pool[i].From, pool[i].Goal), cells);
                changedByBreaking += cells.SequenceEqual(before[i]) ? 0 : 1;
            }
        }
        // The pen's inside was asked about (seen from outside it cannot be reached), and breaking boxes changed some answers.
        Assert.True(unreachable > 0, "no goal out of reach");
        Assert.True(changedByBreaking > 0, "no answer changed when boxes broke");
    }

    [Theory]
    [InlineData(11UL, 0.5f)]
    [InlineData(12UL, 0.5f)]
    [InlineData(13UL, 0.4f)]
    [InlineData(14UL, 0.7f)]
    public void Every_flee_spread_reaches_the_cells_of_the_reference_spread_asked_again_and_after_changes(ulong seed, float cellSize)
    {
        var random = new GameRandom(seed);
        var (host, scene, boxes) = StrewnArena(random, cellSize);
        var grid = scene.Navigation;
        // Lengths with whole and fractional cells; the short ones find open floor all round now and then.
        float[] limits = [4f, 5.5f, 9.3f, 20f];
        var pool = new List<(int Start, float Limit)>();
        for (var i = 0; i < 8; i++)
        {
            pool.Add((RandomWalkableCell(grid, random), limits[random.Range(0, limits.Length)]));
        }
        var reached = new List<(int Cell, int Parent)>();
        var changedByBreaking = 0;
        for (var round = 0; round < 3; round++)
        {
            var before = new List<List<(int, int)>>();
            foreach (var (start, limit) in pool)
            {
                grid.SpreadCells(start, limit, reached);
                before.Add([.. reached]);
            }
            for (var i = 0; i < 60; i++)
            {
                var (start, limit) = random.Range(0, 3) == 0
                    ? (RandomWalkableCell(grid, random), limits[random.Range(0, limits.Length)])
                    : pool[random.Range(0, pool.Count)];

                grid.SpreadCells(start, limit, reached);

                Assert.Equal(ReferenceSearch.Spread(grid, start, limit), reached);
            }
            BreakABox(host, scene, boxes, random);
            for (var i = 0; i < pool.Count; i++)
            {
                grid.SpreadCells(pool[i].Start, pool[i].Limit, reached);
                Assert.Equal(ReferenceSearch.Spread(grid, pool[i].Start, pool[i].Limit), reached);
                changedByBreaking += reached.SequenceEqual(before[i]) ? 0 : 1;
            }
        }
        Assert.True(changedByBreaking > 0, "no spread changed when boxes broke");
    }

    [Theory]
    [InlineData(21UL)]
    [InlineData(22UL)]
    [InlineData(23UL)]
    public void A_path_asked_for_again_is_the_one_a_search_gives_also_after_changes(ulong seed)
    {
        var random = new GameRandom(seed);
        var (host, scene, boxes) = StrewnArena(random, 0.5f);
        var grid = scene.Navigation;
        var half = grid.Width * grid.CellSize * 0.5f;
        Vector3 Anywhere() => new(random.Range(-half, half), 0f, random.Range(-half, half));
        // Starts and ends asked about over and over; many ends lie in boxes or off the floor.
        var pool = new List<(Vector3 Start, Vector3 End)>();
        for (var i = 0; i < 10; i++)
        {
            var end = i % 2 == 0 ? boxes[random.Range(0, boxes.Count)].Transform.Position : Anywhere();
            pool.Add((Anywhere(), end));
        }
        var path = new List<Vector3>();
        var searched = new List<Vector3>();
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 200; i++)
            {
                var (start, end) = random.Range(0, 4) == 0 ? (Anywhere(), Anywhere()) : pool[random.Range(0, pool.Count)];

                var found = grid.FindPath(start, end, path);

                Assert.Equal(grid.FindPathBySearch(start, end, searched), found);
                Assert.Equal(searched, path);
                Assert.Equal(ReferenceSearch.Nearest(grid, end), grid.NearestWalkableCell(end));
            }
            BreakABox(host, scene, boxes, random);
        }
    }

    [Fact]
    public void A_path_to_negative_zero_is_not_handed_out_for_positive_zero()
    {
        var (_, scene, _) = StrewnArena(new GameRandom(31), 0.5f);
        var grid = scene.Navigation;
        var start = new Vector3(-8.9f, 0f, -8.9f);
        Assert.True(grid.IsWalkable(start) && grid.IsWalkable(new Vector3(0f, 0f, -8.9f)), "the fixture's row is open floor");
        var path = new List<Vector3>();

        grid.FindPath(start, new Vector3(-0f, 0f, -8.9f), path);
        Assert.True(float.IsNegative(path[^1].X));
        grid.FindPath(start, new Vector3(0f, 0f, -8.9f), path);

        Assert.False(float.IsNegative(path[^1].X));
    }

    [Theory]
    [InlineData(41UL, 0.5f)]
    [InlineData(42UL, 0.5f)]
    [InlineData(43UL, 0.4f)]
    public void A_flight_leads_where_the_flight_as_first_written_does_struck_again_and_after_changes(ulong seed, float cellSize)
    {
        var random = new GameRandom(seed);
        var (host, scene, boxes) = StrewnArena(random, cellSize);
        var grid = scene.Navigation;
        var half = grid.Width * grid.CellSize * 0.5f;
        Vector3 Anywhere() => new(random.Range(-half, half), 0f, random.Range(-half, half));
        // Flights from the same few points, some standing on their threat, some from off the floor.
        var pool = new List<(Vector3 Start, Vector3 Threat)>();
        for (var i = 0; i < 8; i++)
        {
            var start = Anywhere();
            pool.Add((start, i % 4 == 0 ? start : start + new Vector3(random.Range(-3f, 3f), 0f, random.Range(-3f, 3f))));
        }
        var path = new List<Vector3>();
        var expected = new List<Vector3>();
        var fled = 0;
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 40; i++)
            {
                var (start, threat) = random.Range(0, 4) == 0 ? (Anywhere(), Anywhere()) : pool[random.Range(0, pool.Count)];
                var draws = (ulong)random.Range(0, 1 << 30);
                var length = random.Range(0, 3) == 0 ? 4f : 10f;
                var mine = new GameRandom(draws);
                var theirs = new GameRandom(draws);

                var found = grid.FindFleePath(start, threat, length, 0.5f, 2f, mine, path);

                Assert.Equal(ReferenceSearch.Flee(grid, start, threat, length, 0.5f, 2f, theirs, expected), found);
                Assert.Equal(expected, path);
                // The same draws were made.
                Assert.Equal(theirs.Range(0, 1 << 30), mine.Range(0, 1 << 30));
                fled += found ? 1 : 0;
            }
            BreakABox(host, scene, boxes, random);
        }
        Assert.True(fled > 60, $"only {fled} flights found a way");
    }

    [Theory]
    [InlineData(61UL, 0.5f)]
    [InlineData(62UL, 0.5f)]
    [InlineData(63UL, 0.4f)]
    [InlineData(64UL, 0.7f)]
    public void Every_line_test_agrees_with_walking_the_line_cell_by_cell_also_after_changes(ulong seed, float cellSize)
    {
        var random = new GameRandom(seed);
        var (host, scene, boxes) = StrewnArena(random, cellSize);
        var grid = scene.Navigation;
        var half = grid.Width * grid.CellSize * 0.5f;
        Vector3 Anywhere() => new(random.Range(-half, half), 0f, random.Range(-half, half));
        var clearAround = 0;
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 3000; i++)
            {
                var a = Anywhere();
                var b = (i % 4) switch
                {
                    // To a cell's centre, as straightening asks, near and far; the rectangle between is often all floor.
                    0 => grid.CellCenter(RandomWalkableCell(grid, random)),
                    1 => grid.CellCenter(grid.ClampedIndex(a + new Vector3(random.Range(-3f, 3f), 0f, random.Range(-3f, 3f)))),
                    // Anywhere in a cell, on its edges and corners too.
                    2 => Anywhere(),
                    _ => grid.CellCenter(grid.ClampedIndex(a + new Vector3(random.Range(-4f, 4f), 0f, random.Range(-4f, 4f))))
                        + new Vector3(random.Range(-1, 2) * 0.5f * cellSize, 0f, random.Range(-1, 2) * 0.5f * cellSize),
                };

                Assert.Equal(ReferenceSearch.LineWalkable(grid, a, b), grid.LineWalkable(a, b));
                clearAround += i % 4 == 1 && AllWalkableBetween(grid, a, b) ? 1 : 0;
            }
            BreakABox(host, scene, boxes, random);
        }
        Assert.True(clearAround > 200, $"only {clearAround} lines over all-walkable rectangles");
    }

    private static bool AllWalkableBetween(NavGrid grid, Vector3 a, Vector3 b)
    {
        if (!grid.TryCell(a, out var ax, out var az) || !grid.TryCell(b, out var bx, out var bz))
        {
            return false;
        }
        for (var z = Math.Min(az, bz); z <= Math.Max(az, bz); z++)
        {
            for (var x = Math.Min(ax, bx); x <= Math.Max(ax, bx); x++)
            {
                if (!grid.IsWalkableIndex(z * grid.Width + x))
                {
                    return false;
                }
            }
        }
        return true;
    }

    public static TheoryData<int, float, int> OddScores => new()
    {
        // Plain scores, short and long, with and without a tail after the groups of four.
        { 5, 0f, -1 },
        { 13, 0f, -1 },
        { 1000, 0f, -1 },
        // A score that is not a number, early, late and in the tail: Math.Max keeps it.
        { 40, float.NaN, 3 },
        { 40, float.NaN, 38 },
        { 41, float.NaN, 40 },
        // The highest a zero of either sign among negative scores: Math.Max keeps the positive one.
        { 40, 0f, 7 },
        { 40, -0f, 7 },
        { 12, -0f, 0 },
        { 40, 0f, 20 },
    };

    [Theory]
    [MemberData(nameof(OddScores))]
    public void The_highest_score_is_the_one_max_finds_one_by_one_to_the_bit(int count, float odd, int at)
    {
        var random = new GameRandom((ulong)(count * 31 + at));
        var scores = new float[count];
        for (var i = 0; i < count; i++)
        {
            scores[i] = at >= 0 ? random.Range(-9f, -1f) : random.Range(-20f, 20f);
        }
        if (at >= 0)
        {
            scores[at] = odd;
            // A zero of the other sign four on, in the same lane, so the order the lane meets them in could show.
            scores[(at + 4) % count] = odd == 0f ? -odd : scores[(at + 4) % count];
        }
        var expected = float.MinValue;
        foreach (var score in scores)
        {
            expected = Math.Max(expected, score);
        }

        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(NavGrid.Highest(scores)));
    }

    [Theory]
    [InlineData(51UL)]
    [InlineData(52UL)]
    public void Every_cell_of_a_flight_scores_what_the_vector_type_gives_to_the_bit(ulong seed)
    {
        var random = new GameRandom(seed);
        var (_, scene, _) = StrewnArena(random, 0.5f);
        var grid = scene.Navigation;
        var cells = Enumerable.Range(0, grid.Width * grid.Depth).Where(grid.IsWalkableIndex).ToArray();
        var scores = new float[cells.Length];
        for (var round = 0; round < 20; round++)
        {
            var origin = grid.CellCenter(cells[random.Range(0, cells.Length)]);
            // Threats on a cell centre (a length of zero) and off it; straight and slanting ways away (terms of zero).
            var threat = round % 3 == 0 ? grid.CellCenter(cells[random.Range(0, cells.Length)]) : origin + new Vector3(random.Range(-4f, 4f), 0f, random.Range(-4f, 4f));
            var away = round % 2 == 0 ? new Vector2(random.Range(0, 2) * 2 - 1, 0f) : Vector2.Normalize(new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f)));
            var aim = round % 4 == 0 ? 0f : random.Range(0f, 1f);
            // Odd lengths too, so the cells left over after the groups of four are scored as well.
            var count = cells.Length - random.Range(0, 4);

            grid.ScoreCells(cells.AsSpan(0, count), scores, origin, threat, away, aim);

            for (var i = 0; i < count; i++)
            {
                var expected = ReferenceSearch.FleeScore(grid.CellCenter(cells[i]), origin, threat, away, aim);
                Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(scores[i]));
            }
        }
    }

    /// <summary>
    /// A bare floor with no walls round it, so walkable cells run along every edge of the grid and into its
    /// corners, where a cell's neighbours in some directions lie off the grid or at the far end of another row,
    /// with a few boxes on it for ties to go round.
    /// </summary>
    [Theory]
    [InlineData(71UL, 6f, 4.5f)]
    [InlineData(72UL, 3.5f, 7f)]
    [InlineData(73UL, 5.25f, 5.25f)]
    public void Searches_and_spreads_from_the_edges_of_a_floor_without_walls_give_the_reference_cells(ulong seed, float halfX, float halfZ)
    {
        var random = new GameRandom(seed);
        var host = new GameHost();
        var scene = host.Scene();
        scene.Place("floor", new Vector3(0f, -0.5f, 0f)).AddBox(new Vector3(2f * halfX, 1f, 2f * halfZ));
        for (var i = 0; i < 3; i++)
        {
            scene.Place($"box {i}", new Vector3(random.Range(-halfX + 1f, halfX - 1f), 1f, random.Range(-halfZ + 1f, halfZ - 1f)))
                .AddBox(new Vector3(random.Range(0.4f, 2f), 2f, random.Range(0.4f, 2f)));
        }
        scene.Navigation.CellSize = 0.5f;
        scene.Navigation.AgentRadius = 0f;
        scene.Navigation.Bake();
        var grid = scene.Navigation;
        int w = grid.Width, depth = grid.Depth;
        var edges = Enumerable.Range(0, w * depth)
            .Where(c => (c % w == 0 || c % w == w - 1 || c / w == 0 || c / w == depth - 1) && grid.IsWalkableIndex(c))
            .ToList();
        Assert.True(edges.Count >= 2 * (w + depth) - 8, $"only {edges.Count} walkable edge cells");
        var cells = new List<int>();
        var reached = new List<(int Cell, int Parent)>();
        foreach (var from in edges)
        {
            var goal = edges[random.Range(0, edges.Count)];
            // Short spreads and ones over the whole floor.
            var limit = random.Range(0, 2) == 0 ? 6.5f : 40f;

            grid.SearchCells(from, goal, cells);
            grid.SpreadCells(from, limit, reached);

            Assert.Equal(ReferenceSearch.AStar(grid, from, goal), cells);
            Assert.Equal(ReferenceSearch.Spread(grid, from, limit), reached);
        }
    }

    /// <summary>Whole paths, straightened, against the path as first worked out, on strewn floors of several cell sizes.</summary>
    [Theory]
    [InlineData(81UL, 0.5f)]
    [InlineData(82UL, 0.4f)]
    [InlineData(83UL, 0.7f)]
    public void Every_straightened_path_is_the_one_first_written_gives(ulong seed, float cellSize)
    {
        var random = new GameRandom(seed);
        var grid = StrewnFloor(random, Vector3.Zero, cellSize);
        Assert.True(grid.CentresLieInTheirCells, "a floor at the origin whose centres are not taken to lie in their cells");
        Vector3 Anywhere() => new(random.Range(-12f, 12f), 0f, random.Range(-10f, 10f));
        var path = new List<Vector3>();
        var expected = new List<Vector3>();
        var corners = 0;
        for (var i = 0; i < 300; i++)
        {
            var (start, end) = (Anywhere(), Anywhere());

            grid.FindPathBySearch(start, end, path);

            ReferenceSearch.Path(grid, start, end, expected);
            Assert.Equal(expected, path);
            corners += path.Count > 2 ? 1 : 0;
        }
        Assert.True(corners > 30, $"only {corners} paths went round a corner");
    }

    /// <summary>
    /// Far from the origin a float is too coarse for every cell's centre to be sure to lie in its own cell: there
    /// straightening must not take the shorter way to the centres.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, true)]
    [InlineData(1e4f, 0.3f, true)]
    [InlineData(3e6f, 0.3f, false)]
    [InlineData(-5e6f, 0.5f, false)]
    public void Only_a_floor_whose_centres_fall_well_inside_their_cells_is_taken_for_one(float away, float cellSize, bool inside)
    {
        var grid = StrewnFloor(new GameRandom(91), new Vector3(away, 0f, -away), cellSize);

        Assert.Equal(inside, grid.CentresLieInTheirCells);
    }

    /// <summary>
    /// Far from the origin a line's walk can reach a corner on the grid's edge, where a side cell lies outside the
    /// grid: that is a blocked line, not an index past the end.
    /// </summary>
    [Theory]
    [InlineData(3e6f, 0.3f)]
    [InlineData(-5e6f, 0.5f)]
    public void Lines_on_a_floor_far_from_the_origin_are_answered_without_leaving_the_grid(float away, float cellSize)
    {
        var random = new GameRandom(17);
        var offset = new Vector3(away, 0f, -away);
        var grid = StrewnFloor(random, offset, cellSize);
        var clear = 0;
        for (var i = 0; i < 20000; i++)
        {
            var a = offset + new Vector3(random.Range(-12.5f, 12.5f), 0f, random.Range(-10.5f, 10.5f));
            var b = offset + new Vector3(random.Range(-12.5f, 12.5f), 0f, random.Range(-10.5f, 10.5f));

            var walkable = grid.LineWalkable(a, b);

            // A clear line starts and ends on floor.
            Assert.True(!walkable || (grid.IsWalkableCell(a) && grid.IsWalkableCell(b)), $"{a} to {b}");
            clear += walkable ? 1 : 0;
        }
        Assert.True(clear > 1000, $"only {clear} clear lines");
    }

    private static NavGrid StrewnFloor(GameRandom random, Vector3 offset, float cellSize)
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Place("floor", offset + new Vector3(0f, -0.5f, 0f)).AddBox(new Vector3(24f, 1f, 20f));
        for (var i = 0; i < 10; i++)
        {
            scene.Place($"box {i}", offset + new Vector3(random.Range(-11f, 11f), 1f, random.Range(-9f, 9f)))
                .AddBox(new Vector3(random.Range(0.4f, 4f), 2f, random.Range(0.4f, 4f)));
        }
        scene.Navigation.CellSize = cellSize;
        scene.Navigation.Bake();
        return scene.Navigation;
    }
}
