using System.Numerics;
using Jitter2.LinearMath;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>The trigger pass's broad phase finds exactly what a look at every member would.</summary>
public class TriggerGridTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Queries_find_every_member_a_brute_force_look_finds_whatever_its_layer_and_size(bool inPassOrder)
    {
        var host = new GameHost(2);
        var scene = host.Scene();
        var random = host.Runtime.Random;
        // Crowded layers get cells of their own, sparse ones and huge members are scanned; 40 is out of range.
        int[] layers = [3, 3, 3, 5, 7, 9, 12, 40];
        for (var i = 0; i < 300; i++)
        {
            var go = scene.Place($"m{i}", new Vector3(random.Range(-30f, 30f), random.Range(-2f, 2f), random.Range(-30f, 30f)));
            go.Layer = layers[random.Range(0, layers.Length)];
            var size = i % 37 == 0 ? 40f : random.Range(0.2f, 3f);
            go.AddBox(new Vector3(size), trigger: random.Range(0, 2) == 0);
        }
        host.Step(1, 0.02f);
        var members = scene.FindAll<Collider>().Select(c => c.Proxy!).ToList();
        if (inPassOrder)
        {
            // As the pass lists what moves: triggers by registration, then solids, which lets queries stop early.
            members = [.. members.Where(p => p.IsTrigger).OrderBy(p => p.Id), .. members.Where(p => !p.IsTrigger)];
        }
        var grid = new TriggerGrid();
        grid.Build(members);

        var found = new List<ColliderProxy>();
        for (var q = 0; q < 200; q++)
        {
            if (q == 100)
            {
                // Making room after a build must keep what the build put in: a static grid is queried for many steps.
                grid.Reserve(members.Count * 3);
            }
            var centre = new Vector3(random.Range(-35f, 35f), random.Range(-3f, 3f), random.Range(-35f, 35f));
            var half = new Vector3(random.Range(0.1f, 9f), random.Range(0.1f, 3f), random.Range(0.1f, 9f));
            var box = new JBoundingBox((centre - half).ToJ(), (centre + half).ToJ());
            var mask = (uint)random.Range(0, int.MaxValue) | (q % 5 == 0 ? uint.MaxValue : 0u);
            var selfId = random.Range(0, 320);
            found.Clear();
            grid.Query(in box, selfId, mask, found);

            var expected = members.Where(p =>
                (LayerMatrix.BitOf(p.Layer) & mask) != 0 && (!p.IsTrigger || p.Id > selfId) && Touches(p, box)).ToHashSet();
            Assert.Equal(expected.Count, found.Count);
            Assert.True(expected.SetEquals(found), $"query {q}: {found.Count} found, {expected.Count} expected");
        }
    }

    [Fact]
    public void Members_moved_out_of_their_slack_box_or_new_since_the_build_are_found_at_their_new_box_only()
    {
        var host = new GameHost(3);
        var scene = host.Scene();
        var random = host.Runtime.Random;
        int[] layers = [3, 3, 3, 5, 7, 40];
        for (var i = 0; i < 240; i++)
        {
            var go = scene.Place($"m{i}", new Vector3(random.Range(-30f, 30f), 0f, random.Range(-30f, 30f)));
            go.Layer = layers[random.Range(0, layers.Length)];
            go.AddSphere(random.Range(0.2f, 1.5f), trigger: random.Range(0, 3) > 0);
        }
        host.Step(1, 0.02f);
        var all = scene.FindAll<Collider>().Select(c => c.Proxy!).ToList();
        all = [.. all.Where(p => p.IsTrigger).OrderBy(p => p.Id), .. all.Where(p => !p.IsTrigger)];
        // The grid reads slack boxes by slot, as the pass keeps them.
        var views = new NearView[all.Count];
        for (var i = 0; i < all.Count; i++)
        {
            all[i].Slot = i;
            views[i].SlackBox = RandomBox(random, 1.5f);
        }
        // A tenth are not in the pass when the grid is built, and join it later.
        var members = all.Where((_, i) => i % 10 != 0).ToList();
        var grid = new TriggerGrid();
        grid.Build(members, views);

        var found = new List<ColliderProxy>();
        var moves = 0;
        var builds = 0;
        for (var round = 0; round < 12; round++)
        {
            // Some move out (a few of them twice) or join, as at a step; a full grid is built again, as the pass does.
            var rebuilt = false;
            for (var m = 0; m < 30; m++)
            {
                var p = all[random.Range(0, all.Count)];
                if (!members.Contains(p))
                {
                    members.Add(p);
                }
                views[p.Slot].SlackBox = RandomBox(random, 1.5f);
                if (!rebuilt && !grid.TryMove(p, ref views[p.Slot]))
                {
                    rebuilt = true;
                }
                moves++;
            }
            if (rebuilt)
            {
                members = [.. members.Where(p => p.IsTrigger).OrderBy(p => p.Id), .. members.Where(p => !p.IsTrigger)];
                grid.Build(members, views);
                builds++;
            }
            for (var q = 0; q < 40; q++)
            {
                var box = RandomBox(random, 6f);
                var mask = q % 4 == 0 ? uint.MaxValue : (uint)random.Range(0, int.MaxValue);
                var selfId = q % 3 == 0 ? int.MinValue : random.Range(0, 260);
                found.Clear();
                grid.Query(in box, selfId, mask, found);
                var expected = members.Where(p => (LayerMatrix.BitOf(p.Layer) & mask) != 0 && (!p.IsTrigger || p.Id > selfId)
                    && Touch(views[p.Slot].SlackBox, box)).ToHashSet();
                Assert.Equal(expected.Count, found.Count);
                Assert.True(expected.SetEquals(found), $"round {round}, query {q}: {found.Count} found, {expected.Count} expected");
            }
        }
        // Both ways were taken: moves kept apart, and builds once their room ran out.
        Assert.InRange(builds, 1, 11);
    }

    private static JBoundingBox RandomBox(GameRandom random, float size)
    {
        var centre = new Vector3(random.Range(-32f, 32f), random.Range(-1f, 1f), random.Range(-32f, 32f));
        var half = new Vector3(random.Range(0.2f, size), random.Range(0.2f, 2f), random.Range(0.2f, size));
        return new JBoundingBox((centre - half).ToJ(), (centre + half).ToJ());
    }

    private static bool Touch(JBoundingBox b, JBoundingBox box) =>
        b.Min.X <= box.Max.X && b.Max.X >= box.Min.X && b.Min.Y <= box.Max.Y && b.Max.Y >= box.Min.Y && b.Min.Z <= box.Max.Z && b.Max.Z >= box.Min.Z;

    private static bool Touches(ColliderProxy p, JBoundingBox box)
    {
        var b = p.Body is null ? p.TriggerBox : p.Shape.WorldBoundingBox;
        return b.Min.X <= box.Max.X && b.Max.X >= box.Min.X && b.Min.Y <= box.Max.Y && b.Max.Y >= box.Min.Y && b.Min.Z <= box.Max.Z && b.Max.Z >= box.Min.Z;
    }
}
