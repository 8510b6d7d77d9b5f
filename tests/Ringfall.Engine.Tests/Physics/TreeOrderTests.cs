using System.Numerics;
using Jitter2.Collision;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>
/// A character keeps its list of nearby static obstacles through library steps when the library's tree still lists
/// them in the kept order, which it reads off the tree's shape instead of asking again. That reading must agree with
/// the order the tree's own box queries give, every step, while bodies falling through a field of pillars make the
/// tree re-balance and put entries back elsewhere.
/// </summary>
public class TreeOrderTests
{
    private const float Step = 0.02f;

    [Fact]
    public void The_order_read_off_the_tree_is_the_order_its_box_queries_list_static_entries_in()
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Arena(half: 8f);
        for (var i = 0; i < 24; i++)
        {
            scene.Place($"pillar {i}", new Vector3(-6f + i % 6 * 2.4f, 0.5f, -5f + i / 6 * 2.6f)).AddBox(new Vector3(0.6f, 1f, 0.6f));
        }
        for (var i = 0; i < 30; i++)
        {
            var box = scene.Place($"box {i}", new Vector3(-5f + i % 6 * 2f, 2f + i / 6 * 0.8f, -4f + i % 5 * 2f));
            box.AddBox(new Vector3(0.4f));
            box.AddComponent<Rigidbody>();
        }

        var world = scene.Physics.Library!;
        var everything = new Jitter2.LinearMath.JBoundingBox(new Jitter2.LinearMath.JVector(-50f), new Jitter2.LinearMath.JVector(50f));
        var found = new List<IDynamicTreeProxy>();
        var statics = new List<int>();
        List<int>? first = null;
        var reordered = false;
        var pairs = 0;
        for (var frame = 0; frame < 150; frame++)
        {
            host.Step(1, Step);
            found.Clear();
            world.DynamicTree.Query(found, everything);
            statics.Clear();
            foreach (var proxy in found)
            {
                if (scene.Physics.TryGetProxy(proxy, out var p) && p.Kind == ProxyKind.Static)
                {
                    statics.Add(proxy.NodePtr);
                }
            }
            Assert.True(statics.Count > 24, $"frame {frame}: only {statics.Count} static entries listed");
            first ??= [.. statics];
            reordered |= !first.SequenceEqual(statics);

            var nodes = world.DynamicTree.Nodes;
            for (var i = 0; i < statics.Count; i++)
            {
                for (var j = i + 1; j < statics.Count; j++)
                {
                    Assert.True(CharacterMover.ListedBefore(nodes, statics[i], statics[j]), $"frame {frame}: entry {i} is listed before entry {j}, the tree's shape says otherwise");
                    Assert.False(CharacterMover.ListedBefore(nodes, statics[j], statics[i]), $"frame {frame}: entry {j} is listed after entry {i}, the tree's shape says otherwise");
                    pairs++;
                }
            }
        }

        Assert.True(reordered, "the library's steps never changed the order of the static entries, so nothing was checked against a change");
        Assert.True(pairs > 10_000, $"only {pairs} pairs compared");
    }
}
