using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>
/// The library's pair table is kept at a few slots per pair instead of the library's own 16,384. A crate blown into
/// eight pieces beside a walking character and a heap of boxes dropped on the floor must move the same to the bit
/// either way, step by step, while the tables really differ in size.
/// </summary>
public class SmallPairTableTests
{
    private const float Step = 0.02f;
    private const int PieceLayer = 10;

    public static TheoryData<int> Heaps() => [0, 40, 200];

    private sealed record Trace(List<string> Poses, List<int> TableSizes);

    /// <summary>
    /// A crate of <paramref name="heap"/> extra boxes falls by a pillar while a crate's eight pieces are blown apart
    /// beside a walking character; later most of the heap goes again.
    /// </summary>
    private static Trace Play(int heap, bool libraryTable)
    {
        var host = new GameHost();
        var scene = host.Scene();
        scene.Physics.LibraryPairTable = libraryTable;
        scene.Arena(half: 8f);
        scene.Runtime.LayerMatrix.SetMeet(PieceLayer, 3, false);
        scene.Place("pillar", new Vector3(2.5f, 1f, -1.5f)).AddCylinder(0.4f, 2f);
        var player = scene.Place("player", new Vector3(-2.5f, 1.2f, 0.6f));
        var controller = player.AddComponent<CharacterController>();
        controller.Radius = 0.45f;
        controller.Height = 2f;
        player.With<WalkEveryFrame>().Velocity = new Vector3(0.8f, 0f, -0.3f);
        host.Step(5, Step);

        var bodies = new List<Rigidbody>();
        var centre = new Vector3(-1f, 0.5f, 0f);
        var size = new Vector3(1f);
        for (var x = -1; x <= 1; x += 2)
        {
            for (var y = -1; y <= 1; y += 2)
            {
                for (var z = -1; z <= 1; z += 2)
                {
                    var piece = scene.Place("piece", centre + new Vector3(x, y, z) * size / 4);
                    piece.Layer = PieceLayer;
                    piece.AddBox(size * 0.42f);
                    var body = piece.AddComponent<Rigidbody>();
                    body.Mass = 0.2f;
                    body.AddExplosionForce(40f, centre, 1f);
                    bodies.Add(body);
                }
            }
        }
        var heapObjects = new List<GameObject>();
        for (var i = 0; i < heap; i++)
        {
            var box = scene.Place($"heap {i}", new Vector3(2f + i % 5 * 0.55f, 0.3f + i / 25 * 0.55f, i / 5 % 5 * 0.55f - 1f));
            box.Layer = 3;
            box.AddBox(new Vector3(0.5f));
            bodies.Add(box.AddComponent<Rigidbody>());
            heapObjects.Add(box);
        }

        var poses = new List<string>();
        var sizes = new List<int>();
        for (var frame = 0; frame < 200; frame++)
        {
            if (frame == 120)
            {
                foreach (var go in heapObjects.Skip(4))
                {
                    bodies.Remove(go.GetComponent<Rigidbody>()!);
                    scene.Destroy(go);
                }
            }
            host.Step(1, Step);
            poses.Add(string.Join(" ", bodies.Select(b => Bits(b.Transform.Position, b.Transform.Rotation)).Append(Bits(player.Transform.Position, Quaternion.Identity))));
            sizes.Add(scene.Physics.Library!.DynamicTree.HashSetInfo.TotalSize);
        }
        return new Trace(poses, sizes);
    }

    private static string Bits(Vector3 p, Quaternion q) =>
        string.Join(",", new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(BitConverter.SingleToInt32Bits));

    [Theory]
    [MemberData(nameof(Heaps))]
    public void Blown_pieces_and_a_heap_move_exactly_as_with_the_library_own_pair_table(int heap)
    {
        var library = Play(heap, libraryTable: true);
        var small = Play(heap, libraryTable: false);

        Assert.All(library.TableSizes, size => Assert.True(size >= 16384, $"the library's table had {size} slots"));
        Assert.True(small.TableSizes.Last() <= 1024, $"the kept table ended at {small.TableSizes.Last()} slots");
        for (var i = 0; i < library.Poses.Count; i++)
        {
            Assert.True(library.Poses[i] == small.Poses[i], $"heap {heap}: poses differ at step {i}");
        }
    }
}
