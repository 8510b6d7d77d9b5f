using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>
/// A lone moving solid that moves while the library idles gets its tree entry only when the library next needs it.
/// Played both ways, a round of walking, sleeping, waking, spawning, pushing and breaking must come out the same to
/// the bit: every body's pose at every step, and the library's tree whenever it has stepped.
/// </summary>
public class SettledPlacementTests
{
    private const float Step = 0.02f;
    private const int Steps = 600;

    private sealed record Trace(List<string> Poses, List<string> Trees, long LibrarySteps, int IdleMoves);

    public static TheoryData<string> Wakers() =>
        ["push", "velocity", "moved by code", "body made", "body removed", "static moved", "solid resized", "solid jumps", "solid walks in"];

    /// <summary>
    /// Boxes stacked by a pillar fall asleep, then the character walks and turns while the library idles, then
    /// <paramref name="waker"/> wakes it; poses are taken at every step and the tree after every library step.
    /// </summary>
    private static Trace Play(string waker, bool placeAtOnce)
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Physics.PlaceAtOnce = placeAtOnce;
        scene.Arena(half: 6f);
        var pillar = scene.Place("pillar", new Vector3(-2f, 1f, 2.5f));
        pillar.AddCylinder(0.4f, 2f);
        var start = new Vector3(-4f, 1.2f, -2f);
        var player = scene.Place("player", start);
        var controller = player.AddComponent<CharacterController>();
        controller.Radius = 0.5f;
        controller.Height = 2f;
        var walker = player.With<WalkEveryFrame>();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var box = scene.Place($"box {i}", new Vector3(1f, 0.25f + i * 0.5f, 0.05f * i));
            box.AddBox(new Vector3(0.5f));
            bodies.Add(box.AddComponent<Rigidbody>());
        }
        // Beside where the walk ends, so the tree's answer for the character depends on it.
        var crate = scene.Place("crate", new Vector3(-2.3f, 0.25f, 0.2f));
        crate.AddBox(new Vector3(0.5f));
        bodies.Add(crate.AddComponent<Rigidbody>());

        var poses = new List<string>();
        var trees = new List<string>();
        var idleMoves = 0;
        var librarySteps = 0L;
        void Run(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                var before = player.Transform.Position;
                host.Step(1, Step);
                var stepped = scene.Physics.LibrarySteps != librarySteps;
                librarySteps = scene.Physics.LibrarySteps;
                if (!stepped && player.Transform.Position != before)
                {
                    idleMoves++;
                }
                var kinematic = controller.Proxy!.Body!;
                poses.Add(string.Join(" ", bodies.Select(b => Bits(b.Transform.Position, b.Transform.Rotation))
                    .Append(Bits(kinematic.Position.ToNumerics(), kinematic.Orientation.ToNumerics()))));
                if (stepped)
                {
                    trees.Add(TreeOf(scene.Physics));
                }
            }
        }

        for (var i = 0; i < 40 && !bodies.All(b => b.IsSleeping); i++)
        {
            Run(10);
        }
        Assert.True(bodies.All(b => b.IsSleeping));
        walker.Velocity = waker == "solid walks in" ? new Vector3(2f, 0f, 0.8f) : new Vector3(0.5f, 0f, 1.5f);
        player.With<Spinner>().DegreesPerStep = 1.5f;
        Run(60);
        switch (waker)
        {
            case "push": bodies[0].AddForce(new Vector3(0f, 300f, 80f)); break;
            case "velocity": bodies[1].Velocity = new Vector3(-1.5f, 2f, 0f); break;
            case "moved by code": bodies[2].Transform.Position = start + new Vector3(0.3f, 0.5f, 0f); break;
            case "body made":
                // Where the character stood when the library last placed it.
                var drop = scene.Place("drop", start + new Vector3(0f, 0.5f, 0f));
                drop.AddSphere(0.3f);
                bodies.Add(drop.AddComponent<Rigidbody>());
                break;
            case "body removed":
                scene.Destroy(crate);
                bodies.Remove(crate.GetComponent<Rigidbody>()!);
                break;
            case "static moved": pillar.Transform.Position = start + new Vector3(0f, -0.2f, 0.5f); break;
            case "solid resized": controller.Radius = 0.7f; break;
            case "solid jumps": player.Transform.Position = new Vector3(3f, 3.5f, 2f); break;
        }
        Run(150);
        scene.Physics.SettlePlacement();
        trees.Add(TreeOf(scene.Physics));
        return new Trace(poses, trees, librarySteps, idleMoves);
    }

    private static string Bits(Vector3 p, Quaternion q) =>
        string.Join(",", new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(BitConverter.SingleToInt32Bits));

    /// <summary>Every node of the library's tree: links, box and the volume a leaf holds.</summary>
    private static string TreeOf(PhysicsWorld physics)
    {
        var tree = physics.Library!.DynamicTree;
        var nodes = tree.Nodes;
        var parts = new List<string> { $"root {tree.Root}" };
        for (var i = 0; i < nodes.Length; i++)
        {
            ref readonly var n = ref nodes[i];
            var leaf = n.Proxy is null ? "-" : physics.TryGetProxy(n.Proxy, out var p) ? p.Id.ToString() : "?";
            var box = n.ExpandedBox;
            parts.Add($"{i}:{n.Left},{n.Right},{n.Parent},{leaf},{Bits(box.Min.ToNumerics(), new Quaternion(box.Max.ToNumerics(), 0f))}");
        }
        return string.Join(" ", parts);
    }

    [Theory]
    [MemberData(nameof(Wakers))]
    public void A_lone_moving_solid_settled_late_leaves_every_pose_and_the_library_tree_as_placing_it_at_once_does(string waker)
    {
        var atOnce = Play(waker, placeAtOnce: true);
        var settled = Play(waker, placeAtOnce: false);

        Assert.True(settled.IdleMoves >= 40, $"only {settled.IdleMoves} moves while the library idled");
        Assert.Equal(atOnce.LibrarySteps, settled.LibrarySteps);
        Assert.Equal(atOnce.Poses.Count, settled.Poses.Count);
        for (var i = 0; i < atOnce.Poses.Count; i++)
        {
            Assert.True(atOnce.Poses[i] == settled.Poses[i], $"{waker}: poses differ at step {i}");
        }
        Assert.Equal(atOnce.Trees.Count, settled.Trees.Count);
        for (var i = 0; i < atOnce.Trees.Count; i++)
        {
            Assert.True(atOnce.Trees[i] == settled.Trees[i], $"{waker}: trees differ after library step {i} of {atOnce.Trees.Count}");
        }
    }
}
