using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>
/// A character's moves keep the static obstacles near it between moves instead of asking the library's tree every
/// time. Whatever changes the arena while a character walks beside it, the walk must come out the same to the bit as
/// when the tree is asked afresh for every move.
/// </summary>
public class KeptObstaclesTests
{
    private const float Step = 0.02f;
    private const int BlockLayer = 3;
    private const int OtherLayer = 4;

    public static TheoryData<string> Changes() =>
        ["none", "static made", "static removed", "static moved", "static resized", "layer changed", "layers stop meeting", "bodies dropped", "second character"];

    private sealed record Walk(List<string> Poses, long TreeAsks, int Moves);

    /// <summary>
    /// A character walks into a block and keeps pressing against it (a move that goes nowhere keeps its kept list
    /// for good); then <paramref name="change"/> happens to that block or right by the character. A second
    /// character, when there is one, does the same against a pillar a little way off.
    /// </summary>
    private static Walk Play(string change, bool askEveryMove)
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Physics.AskTreeEveryMove = askEveryMove;
        scene.Arena(half: 8f);
        var target = scene.Place("target", new Vector3(-3f, 0.75f, 0.3f));
        target.Layer = BlockLayer;
        target.AddBox(new Vector3(1f, 1.5f, 1.6f));
        var far = scene.Place("far block", new Vector3(5f, 0.75f, 4f));
        far.Layer = BlockLayer;
        far.AddBox(new Vector3(0.6f, 1.5f, 0.6f));
        // Made up front and switched on later, so only its joining the world tells the character about it.
        var post = scene.Place("post", new Vector3(-4.35f, 1f, 0.65f));
        post.AddBox(new Vector3(0.5f, 2f, 0.5f));
        post.SetActive(false);
        for (var i = 0; i < 4; i++)
        {
            scene.Place($"pillar {i}", new Vector3(-4f + i * 2.5f, 1f, -1.6f)).AddCylinder(0.3f, 2f);
        }
        var controllers = new List<CharacterController>();
        for (var i = 0; i < (change == "second character" ? 2 : 1); i++)
        {
            var player = scene.Place($"player {i}", new Vector3(-6.5f, 1.2f, i == 0 ? 0.3f : -1.6f));
            var controller = player.AddComponent<CharacterController>();
            controller.Radius = 0.45f + 0.1f * i;
            controller.Height = 2f;
            player.With<WalkEveryFrame>().Velocity = new Vector3(3f, 0f, 0.02f);
            controllers.Add(controller);
        }

        var poses = new List<string>();
        var moves = 0;
        for (var frame = 0; frame < 300; frame++)
        {
            if (frame == 150)
            {
                var at = controllers[0].Transform.Position;
                switch (change)
                {
                    case "static made": post.SetActive(true); break;
                    case "static removed": scene.Destroy(target); break;
                    case "static moved": far.Transform.Position = at + new Vector3(-0.4f, -0.45f, -0.3f); break;
                    case "static resized": target.GetComponent<BoxCollider>()!.Size = new Vector3(1.4f, 1.5f, 1.6f); break;
                    case "layer changed": target.Layer = OtherLayer; break;
                    case "layers stop meeting": scene.Runtime.LayerMatrix.SetMeet(0, BlockLayer, false); break;
                    case "bodies dropped":
                        for (var i = 0; i < 4; i++)
                        {
                            var box = scene.Place($"box {i}", at + new Vector3(-1f - 0.3f * i, 1.5f + 0.6f * i, 0.8f));
                            box.AddBox(new Vector3(0.5f));
                            box.AddComponent<Rigidbody>();
                        }
                        break;
                }
            }
            if (frame == 0)
            {
                scene.Runtime.LayerMatrix.SetMeet(0, OtherLayer, false);
            }
            host.Step(1, Step);
            moves += controllers.Count;
            poses.Add(string.Join(" ", controllers.Select(c => Bits(c.Transform.Position))));
        }
        return new Walk(poses, scene.Physics.CharacterTreeAsks, moves);
    }

    private static string Bits(Vector3 p) => $"{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)},{BitConverter.SingleToInt32Bits(p.Z)}";

    [Theory]
    [MemberData(nameof(Changes))]
    public void Kept_obstacles_walk_a_character_exactly_as_asking_the_tree_every_move_does(string change)
    {
        var asked = Play(change, askEveryMove: true);
        var kept = Play(change, askEveryMove: false);

        Assert.Equal(asked.Moves, asked.TreeAsks);
        if (change is not "second character")
        {
            // One character keeps its list for many moves, also while the library steps and re-balances its tree
            // (the list is kept while the tree lists it in the same order); two taking turns ask for every move.
            Assert.True(kept.TreeAsks * 2 < kept.Moves, $"{change}: the tree was asked {kept.TreeAsks} times for {kept.Moves} moves");
        }
        for (var i = 0; i < asked.Poses.Count; i++)
        {
            Assert.True(asked.Poses[i] == kept.Poses[i], $"{change}: the walks part at frame {i}: {asked.Poses[i]} against {kept.Poses[i]}");
        }
    }
}
