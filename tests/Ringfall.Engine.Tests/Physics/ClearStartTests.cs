using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>
/// A character move skips its opening push out when the character stands where the last move left it clear. Whatever
/// is done to the character or beside it between two moves, the walk must come out the same to the bit as when every
/// move pushes out first.
/// </summary>
public class ClearStartTests
{
    private const float Step = 0.02f;
    private const int OtherLayer = 5;

    public static TheoryData<string> Changes() =>
        ["none", "moved by code", "pillar moved onto it", "radius grown", "parent scaled", "hidden pillar starts meeting", "layer changed", "library steps"];

    private sealed record Walk(List<string> Poses, long ClearStarts, int Moves);

    /// <summary>
    /// A character under a parent walks past a round pillar just clear of it, through a second pillar on a layer it
    /// does not meet; at frame 100, beside both, <paramref name="change"/> happens, and the walk goes on. Pushed out
    /// of a round pillar before a move or after it ends in different places, so a skipped push out that was owed shows.
    /// </summary>
    private static Walk Play(string change, bool pushOutEveryMove)
    {
        const int Frames = 200;
        var host = new GameHost();
        var scene = host.Scene();
        scene.Physics.DepenetrateEveryMove = pushOutEveryMove;
        scene.Arena(half: 8f);
        var pillar = scene.Place("pillar", new Vector3(0f, 1f, 0f));
        pillar.AddCylinder(0.5f, 2f);
        var hidden = scene.Place("hidden pillar", new Vector3(-1.3f, 1f, 0.2f));
        hidden.Layer = OtherLayer;
        hidden.AddCylinder(0.3f, 2f);
        scene.Runtime.LayerMatrix.SetMeet(0, OtherLayer, false);
        var holder = scene.Place("holder", Vector3.Zero);
        var player = scene.Place("player", new Vector3(-0.97f, 1.2f, -3f), parent: holder.Transform);
        var controller = player.AddComponent<CharacterController>();
        controller.Radius = 0.45f;
        controller.Height = 2f;
        player.With<WalkEveryFrame>().Velocity = new Vector3(0f, 0f, 1.5f);

        var poses = new List<string>();
        for (var frame = 0; frame < Frames; frame++)
        {
            if (frame == 100)
            {
                switch (change)
                {
                    case "moved by code": player.Transform.Position += new Vector3(0.15f, 0f, 0f); break;
                    case "pillar moved onto it": pillar.Transform.Position += new Vector3(-0.15f, 0f, 0f); break;
                    case "radius grown": controller.Radius = 0.6f; break;
                    case "parent scaled": holder.Transform.LocalScale = new Vector3(1.1f); break;
                    case "hidden pillar starts meeting": scene.Runtime.LayerMatrix.SetMeet(0, OtherLayer, true); break;
                    case "layer changed": player.Layer = OtherLayer; break;
                    case "library steps":
                        var box = scene.Place("box", player.Transform.Position + new Vector3(-1f, 1.5f, -0.8f));
                        box.AddBox(new Vector3(0.5f));
                        box.AddComponent<Rigidbody>();
                        break;
                }
            }
            host.Step(1, Step);
            poses.Add(Bits(player.Transform.Position));
        }
        return new Walk(poses, scene.Physics.CharacterClearStarts, Frames);
    }

    private static string Bits(Vector3 p) => $"{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)},{BitConverter.SingleToInt32Bits(p.Z)}";

    [Theory]
    [MemberData(nameof(Changes))]
    public void Moves_that_start_clear_walk_a_character_exactly_as_pushing_out_first_every_move_does(string change)
    {
        var plain = Play(change, pushOutEveryMove: true);
        var skipping = Play(change, pushOutEveryMove: false);

        Assert.Equal(0, plain.ClearStarts);
        Assert.True(skipping.ClearStarts * 2 > skipping.Moves, $"{change}: only {skipping.ClearStarts} of {skipping.Moves} moves started clear");
        for (var i = 0; i < plain.Poses.Count; i++)
        {
            Assert.True(plain.Poses[i] == skipping.Poses[i], $"{change}: the walks part at frame {i}: {plain.Poses[i]} against {skipping.Poses[i]}");
        }
    }
}
