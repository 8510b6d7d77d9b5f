/*
 * Plays one small physics scene twice per kind of change, once looking at the static solids in
 * every step and once only when counted changes call for it, and requires both runs to agree bit
 * for bit. Play builds the scene, makes the named change at step 60, follows it up at step 61 and
 * records one string of poses per step. The theory then checks the number of looks each run took
 * and compares the strings in step order. Nothing is shared between the runs, since each Play
 * makes its own host.
 */
using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>
/// The static solids are looked at only in steps after a transform they hang from changed or a static solid joined.
/// Whatever moves a static piece, directly, through a parent, by a new parent or right after it joined, the pieces,
/// a box lying on one and a character walking against one must come out the same to the bit as when every step
/// looks at every static solid.
/// </summary>
public class CountedStaticSyncTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// Each name must match a case label in Play letter for letter, because a name that matches
    /// none makes no change and simply repeats the "none" run. The second switch covers only some
    /// of them: a turned or scaled parent and a destroyed piece get no follow-up at step 61.
    /// </summary>
    public static TheoryData<string> Changes() =>
        ["none", "piece moved", "parent moved", "parent turned", "parent scaled", "new piece moved next step", "moved under a new parent", "parent of a new parent moved", "switched off, moved, switched on", "piece destroyed"];

    /// <summary>
    /// Poses holds one entry per step, so an index into it is also the step number that a failure
    /// message reports.
    /// </summary>
    private sealed record Run(List<string> Poses, long StaticChecks, int Steps);

    /// <summary>
    /// A shelf under a parent carries a box; a wall stands in a character's walk; a loose piece stands apart. At step
    /// 60 <paramref name="change"/> happens, and at step 61 the piece touched moves once more.
    /// </summary>
    private static Run Play(string change, bool checkEveryStep)
    {
        const int Steps = 160;
        var host = new GameHost();
        var scene = host.Scene();
        scene.Physics.CheckStaticsEveryStep = checkEveryStep;
        scene.Arena(half: 8f);
        var stand = scene.Place("stand", new Vector3(2f, 0f, 0f));
        // The shelf's top is at 1 + 0.1 = 1.1 and the box's underside starts at 1.4 - 0.2 = 1.2,
        // so the box falls 0.1 and then has to settle.
        var shelf = scene.Place("shelf", new Vector3(0f, 1f, 0f), parent: stand.Transform);
        shelf.AddBox(new Vector3(2f, 0.2f, 2f));
        var wall = scene.Place("wall", new Vector3(-2f, 1f, 0.2f));
        wall.AddBox(new Vector3(0.4f, 2f, 2f));
        var loose = scene.Place("loose", new Vector3(-4f, 0.5f, -3f));
        loose.AddBox(new Vector3(1f));
        var box = scene.Place("box", new Vector3(2f, 1.4f, 0f));
        box.AddBox(new Vector3(0.4f));
        var body = box.AddComponent<Rigidbody>();
        // The character's front has to cover -5 + 0.45 = -4.55 to the wall's face at -2.2. At 2
        // units a second that is about 59 steps, so it is arriving at the wall when the change
        // comes at step 60.
        var player = scene.Place("player", new Vector3(-5f, 1.2f, 0.2f));
        var controller = player.AddComponent<CharacterController>();
        controller.Radius = 0.45f;
        controller.Height = 2f;
        player.With<WalkEveryFrame>().Velocity = new Vector3(2f, 0f, 0.1f);
        var carrier = scene.Place("carrier", new Vector3(-3f, 0f, 0f));
        var carrierParent = scene.Place("carrier parent", Vector3.Zero);
        GameObject? added = null;

        var poses = new List<string>();
        // The static pieces whose bodies are recorded, in a fixed order. Both runs edit this list
        // at the same step, so their strings stay comparable.
        var solids = new List<GameObject> { shelf, wall, loose };
        for (var step = 0; step < Steps; step++)
        {
            if (step == 60)
            {
                switch (change)
                {
                    case "piece moved": wall.Transform.Position += new Vector3(-0.6f, 0f, 0f); break;
                    case "parent moved": stand.Transform.Position += new Vector3(0.3f, -0.05f, 0f); break;
                    case "parent turned": stand.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f); break;
                    case "parent scaled": stand.Transform.LocalScale = new Vector3(1.2f, 0.9f, 1.2f); break;
                    // The piece joins behind the character at x = -3.5, and at step 61 it moves to
                    // -2.7, where the character stands. That move comes right after the step in
                    // which it joined.
                    case "new piece moved next step":
                        added = scene.Place("added", new Vector3(-3.5f, 1f, 0.2f));
                        added.AddBox(new Vector3(0.3f, 2f, 2f));
                        solids.Add(added);
                        break;
                    // Keeping the world position means this step changes only what the wall hangs
                    // from. The wall itself moves at step 61, when only its new parent is touched.
                    case "moved under a new parent": wall.Transform.SetParent(carrier.Transform, worldPositionStays: true); break;
                    // Here the transform moved at step 61 is two levels above the wall, so the
                    // change has to be noticed through the whole chain of parents.
                    case "parent of a new parent moved":
                        carrier.Transform.SetParent(carrierParent.Transform, worldPositionStays: true);
                        wall.Transform.SetParent(carrier.Transform, worldPositionStays: true);
                        break;
                    // The wall is off for the whole of step 60, is moved while still off and is
                    // switched on before step 61 runs, so it must come back at its new place.
                    case "switched off, moved, switched on": wall.SetActive(false); break;
                    // The destroyed shelf leaves the list too, so that its collider is not looked
                    // up again below.
                    case "piece destroyed": scene.Destroy(shelf); solids.Remove(shelf); break;
                }
            }
            if (step == 61)
            {
                switch (change)
                {
                    case "new piece moved next step": added!.Transform.Position += new Vector3(0.8f, 0f, 0f); break;
                    case "moved under a new parent": carrier.Transform.Position += new Vector3(-0.7f, 0f, 0.3f); break;
                    case "parent of a new parent moved": carrierParent.Transform.Position += new Vector3(-0.7f, 0f, 0.3f); break;
                    case "switched off, moved, switched on":
                        wall.Transform.Position += new Vector3(-0.9f, 0f, 0f);
                        wall.SetActive(true);
                        break;
                    case "piece moved": wall.Transform.Position += new Vector3(-0.3f, 0f, 0.1f); break;
                    case "parent moved": stand.Transform.Position += new Vector3(0.1f, 0f, 0.2f); break;
                }
            }
            host.Step(1, Step);
            // Reads the static pieces from the library's bodies and not from their transforms, so
            // a sync that was wrongly left out shows at once. A piece without a proxy or body is
            // written as "off". The box and the character follow, read from their transforms.
            var parts = solids.Select(s => s.GetComponent<BoxCollider>()!.Proxy is { Body: { } b }
                    ? Bits(b.Position.ToNumerics(), b.Orientation.ToNumerics())
                    : "off")
                .Append(Bits(box.Transform.Position, box.Transform.Rotation))
                .Append(Bits(player.Transform.Position, Quaternion.Identity));
            poses.Add(string.Join(" ", parts));
        }
        // Only the unchanged run must end with the box asleep, as the other changes may leave it
        // moving.
        Assert.True(body.IsSleeping || change is not "none", "the box never came to rest on the shelf");
        return new Run(poses, scene.Physics.StaticChecks, Steps);
    }

    /// <summary>
    /// Writes each float as its raw bits, so two poses match only when they are identical, with no
    /// rounding or tolerance. Even 0 and -0 count as different.
    /// </summary>
    private static string Bits(Vector3 p, Quaternion q) =>
        string.Join(",", new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(BitConverter.SingleToInt32Bits));

    [Theory]
    [MemberData(nameof(Changes))]
    public void Counted_static_syncs_move_pieces_bodies_and_a_character_exactly_as_looking_every_step(string change)
    {
        var every = Play(change, checkEveryStep: true);
        var counted = Play(change, checkEveryStep: false);

        // Proves that the reference run really looked once in each of its 160 steps.
        Assert.Equal(every.Steps, every.StaticChecks);
        // With 160 steps this allows at most 39 looks, since 39 * 4 = 156. Without it, a counted
        // run that still looked in every step would pass the comparison.
        Assert.True(counted.StaticChecks * 4 < counted.Steps, $"{change}: the statics were looked at in {counted.StaticChecks} of {counted.Steps} steps");
        // Goes in step order, so the failure names the first step at which the runs differ.
        for (var i = 0; i < every.Poses.Count; i++)
        {
            Assert.True(every.Poses[i] == counted.Poses[i], $"{change}: the runs part at step {i}: {every.Poses[i]} against {counted.Poses[i]}");
        }
    }
}
