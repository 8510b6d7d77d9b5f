using System.Numerics;
using Jitter2.Collision;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>
/// A crowd of volumes that creep, jump across the arena, change layer or size, turn solid and back, or go away for a while,
/// checked step by step against every pair worked out from scratch: the pass keeps partner lists between steps, and
/// no move, however far or sudden, may leave a pair unfound or heard in the wrong phase. Where nobody listens to
/// stays, the pass lists only the pairs that start, and the enters and exits must still come out right. A crowd with
/// cylinders and boxes among the balls and capsules, turning as they go, has the pass keep answers about cylinders,
/// and about balls on arena boxes.
/// </summary>
public class TriggerCrowdTests
{
    private const int Volumes = 36;
    private const int Steps = 400;
    private const float Half = 12f;

    private const string StaysUnheard = ", stays unheard";
    private const string Shapes = "cylinders and boxes";

    public static TheoryData<string> Crowds() =>
        ["creep", "dash", "jumps", "all jump at once", "layers and settings", "jumps" + StaysUnheard, "layers and settings" + StaysUnheard,
            Shapes, Shapes + StaysUnheard];

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Every_step_hears_exactly_the_pairs_that_overlap_in_the_right_phase(string crowd)
    {
        var host = new GameHost();
        var scene = host.Scene();
        var matrix = host.Runtime.LayerMatrix;
        matrix.SetMeet(1, 2, false);
        matrix.SetMeet(2, 2, false);
        var random = new Random(crowd.Length * 7919 + 17);
        var staysHeard = !crowd.EndsWith(StaysUnheard, StringComparison.Ordinal);
        crowd = crowd.Replace(StaysUnheard, "", StringComparison.Ordinal);
        var objects = new List<GameObject>();
        for (var i = 0; i < Volumes; i++)
        {
            var go = scene.Place($"v{i}", RandomPoint(random));
            go.Layer = random.Next(3);
            var trigger = i % 6 != 5;
            Collider collider = crowd == Shapes
                ? (i % 4) switch
                {
                    0 => go.AddSphere(0.3f + 2f * random.NextSingle(), trigger),
                    1 => OffCentre(go.AddCapsule(0.2f + random.NextSingle(), 1f + 2f * random.NextSingle(), trigger)),
                    2 => go.AddCylinder(0.3f + 3f * random.NextSingle(), 1f + 3f * random.NextSingle(), trigger),
                    _ => go.AddBox(new Vector3(0.5f, 0.5f, 0.5f) + 3f * new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()), trigger),
                }
                : (i % 3) switch
                {
                    0 => go.AddSphere(0.3f + 2f * random.NextSingle(), trigger),
                    1 => OffCentre(go.AddCapsule(0.2f + random.NextSingle(), 1f + 2f * random.NextSingle(), trigger)),
                    _ => go.AddSphere(0.5f, trigger),
                };
            if (!trigger && i % 12 == 5)
            {
                go.AddComponent<Rigidbody>().IsKinematic = true;
            }
            if (staysHeard)
            {
                go.With<TriggerLog>();
            }
            else
            {
                go.With<ChangeLog>();
            }
            objects.Add(go);
        }
        // Dashers leave their slack box every few steps, again and again, and the pass gives them more room.
        var pace = crowd == "dash" ? 0.35f : 0.08f;
        var velocities = objects.Select(_ => new Vector3(2f * random.NextSingle() - 1f, 0f, 2f * random.NextSingle() - 1f) * pace).ToList();
        var away = new Dictionary<GameObject, int>();
        var last = new HashSet<(string, string)>();
        var step = host.Runtime.Clock.FixedDeltaTime;
        for (var s = 0; s < Steps; s++)
        {
            Move(crowd, s, random, objects, velocities, away);
            var before = host.Runtime.Clock.FixedStepCount;
            host.Step(1, step);
            var now = host.Runtime.Clock.FixedStepCount;
            Assert.Equal(before + 1, now);

            // Pairs by finder and partner: a volume that turns solid or back swaps the roles, and the pair exits and enters anew.
            var expected = OverlappingPairs(objects, matrix, closedFormsOnly: crowd != Shapes);
            var heard = new HashSet<(string, string)>();
            var exits = new HashSet<(string, string)>();
            foreach (var go in objects)
            {
                var events = (staysHeard ? go.GetComponent<TriggerLog>()!.Events : go.GetComponent<ChangeLog>()!.Events).Where(e => e.Step == now).ToList();
                Assert.Equal(events.Count, events.Select(e => (e.Other, e.Phase)).Distinct().Count());
                foreach (var e in events)
                {
                    if (e.Phase == TriggerPhase.Exit)
                    {
                        exits.Add(Unordered(e.Self, e.Other));
                        continue;
                    }
                    var pair = expected.FirstOrDefault(p => Unordered(p.Item1, p.Item2) == Unordered(e.Self, e.Other));
                    Assert.True(pair != default, $"step {now}: {e.Self} heard {e.Phase} of {e.Other}, which do not overlap");
                    heard.Add(pair);
                    Assert.True(e.Phase == (last.Contains(pair) ? TriggerPhase.Stay : TriggerPhase.Enter),
                        $"step {now}: {e.Self} heard {e.Phase} of {e.Other}");
                }
            }
            var due = staysHeard ? expected : expected.Except(last).ToHashSet();
            Assert.True(due.SetEquals(heard), $"step {now}: missing {string.Join(" ", due.Except(heard))}");
            // A pair whose two sides both went away is heard by neither.
            var parted = last.Except(expected).Where(p => Active(objects, p.Item1) || Active(objects, p.Item2))
                .Select(p => Unordered(p.Item1, p.Item2)).ToHashSet();
            Assert.True(parted.SetEquals(exits), $"step {now}: parted {string.Join(" ", parted)}, exits heard {string.Join(" ", exits)}");
            last = expected;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moving_volume_that_turns_solid_or_back_in_place_keeps_meeting_the_triggers_around_it(bool startsAsTrigger)
    {
        var host = new GameHost();
        var scene = host.Scene();
        // The older volume carries a kinematic body, so as a solid it stays among the volumes that move.
        var older = scene.Place("older", Vector3.Zero);
        var sphere = older.AddSphere(1f, trigger: startsAsTrigger);
        older.AddComponent<Rigidbody>().IsKinematic = true;
        var younger = scene.Place("younger", new Vector3(0.5f, 0f, 0f));
        younger.AddSphere(1f, trigger: true);
        var log = younger.With<TriggerLog>();
        host.Step(3, host.Runtime.Clock.FixedDeltaTime);

        sphere.isTrigger = !startsAsTrigger;
        host.Step(3, host.Runtime.Clock.FixedDeltaTime);
        sphere.isTrigger = startsAsTrigger;
        host.Step(3, host.Runtime.Clock.FixedDeltaTime);

        var steps = log.Events.Where(e => e.Phase != TriggerPhase.Exit).Select(e => e.Step).ToList();
        Assert.Equal(Enumerable.Range((int)steps[0], 9).Select(s => (long)s), steps);
    }

    [Theory]
    [InlineData("layer")]
    [InlineData("trigger setting")]
    public void Two_balls_standing_still_part_and_meet_again_when_a_layer_or_the_trigger_setting_changes(string change)
    {
        var host = new GameHost();
        var scene = host.Scene();
        host.Runtime.LayerMatrix.SetMeet(3, 4, false);
        var sensor = scene.Place("sensor", Vector3.Zero);
        sensor.Layer = 3;
        sensor.AddSphere(1f, trigger: true);
        var log = sensor.With<TriggerLog>();
        // Kinematic, so as a solid it still moves with the rest rather than joining the arena geometry.
        var partner = scene.Place("partner", new Vector3(1.2f, 0f, 0f));
        var ball = partner.AddSphere(0.5f, trigger: true);
        partner.AddComponent<Rigidbody>().IsKinematic = true;
        var step = host.Runtime.Clock.FixedDeltaTime;
        host.Step(5, step);

        void Change(bool away)
        {
            if (change == "layer")
            {
                partner.Layer = away ? 4 : 0;
            }
            else
            {
                // A solid partner of a solid sensor: no trigger, no pair.
                sensor.GetComponent<Collider>()!.isTrigger = !away;
                ball.isTrigger = !away;
            }
        }
        Change(away: true);
        host.Step(5, step);
        Change(away: false);
        host.Step(5, step);

        var changes = log.Phases("partner").Where(p => p != TriggerPhase.Stay).ToList();
        Assert.Equal([TriggerPhase.Enter, TriggerPhase.Exit, TriggerPhase.Enter], changes);
        Assert.Equal(5 + 5, log.Count(TriggerPhase.Enter, "partner") + log.Count(TriggerPhase.Stay, "partner"));
    }

    [Fact]
    public void Two_triggers_standing_still_part_when_a_body_comes_to_carry_both_and_meet_again_when_it_stops()
    {
        var host = new GameHost();
        var scene = host.Scene();
        var carrier = scene.Place("carrier", Vector3.Zero);
        var sensor = scene.Place("sensor", Vector3.Zero, parent: carrier.Transform);
        sensor.AddSphere(1f, trigger: true);
        var log = sensor.With<TriggerLog>();
        scene.Place("partner", new Vector3(1.2f, 0f, 0f), parent: carrier.Transform).AddSphere(0.5f, trigger: true);
        var step = host.Runtime.Clock.FixedDeltaTime;
        host.Step(3, step);

        // Volumes of one body owner never meet.
        var body = carrier.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        host.Step(3, step);
        // Carried far enough together that the pass looks both up again while they belong to one body.
        carrier.Transform.Position = new Vector3(3f, 0f, 0f);
        host.Step(3, step);
        body.Enabled = false;
        host.Step(3, step);

        var changes = log.Phases("partner").Where(p => p != TriggerPhase.Stay).ToList();
        Assert.Equal([TriggerPhase.Enter, TriggerPhase.Exit, TriggerPhase.Enter], changes);
    }

    /// <summary>
    /// Partner lists leave out volumes of one owner; a volume whose owner changes is looked up again, on either side
    /// of the pair. The sensor's own body is switched off (it now belongs to its partner's), the two are carried
    /// together far enough to be looked up again, and the body is switched back on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_that_comes_to_share_its_partners_owner_parts_from_it_and_meets_it_again_when_it_leaves(bool changingIsOlder)
    {
        var host = new GameHost();
        var scene = host.Scene();
        var carrier = scene.Place("carrier", Vector3.Zero);
        carrier.AddComponent<Rigidbody>().IsKinematic = true;
        var inner = scene.Place("inner", Vector3.Zero, parent: carrier.Transform);
        var innerBody = inner.AddComponent<Rigidbody>();
        innerBody.IsKinematic = true;
        var sensor = scene.Place("sensor", Vector3.Zero, parent: inner.Transform);
        var partner = scene.Place("partner", new Vector3(1.2f, 0f, 0f), parent: carrier.Transform);
        if (changingIsOlder)
        {
            sensor.AddSphere(1f, trigger: true);
            partner.AddSphere(0.5f, trigger: true);
        }
        else
        {
            partner.AddSphere(0.5f, trigger: true);
            sensor.AddSphere(1f, trigger: true);
        }
        var log = sensor.With<TriggerLog>();
        var step = host.Runtime.Clock.FixedDeltaTime;
        host.Step(3, step);

        innerBody.Enabled = false;
        host.Step(3, step);
        carrier.Transform.Position = new Vector3(3f, 0f, 0f);
        host.Step(3, step);
        innerBody.Enabled = true;
        host.Step(3, step);

        var changes = log.Phases("partner").Where(p => p != TriggerPhase.Stay).ToList();
        Assert.Equal([TriggerPhase.Enter, TriggerPhase.Exit, TriggerPhase.Enter], changes);
    }

    [Fact]
    public void A_wide_disc_tipping_a_little_each_step_meets_a_ball_above_it_in_the_step_it_reaches_it()
    {
        var host = new GameHost();
        var scene = host.Scene();
        // Its rim rises forty times as fast as the ends of its axis move, and its box reaches the ball long before the
        // disc does: the answer kept meanwhile has to reckon with the turn.
        var disc = scene.Place("disc", Vector3.Zero);
        var volume = disc.AddCylinder(4f, 0.2f, trigger: true);
        var log = disc.With<TriggerLog>();
        var ball = scene.Place("ball", new Vector3(2f, 0.6f, 0f)).AddSphere(0.2f, trigger: true);
        var step = host.Runtime.Clock.FixedDeltaTime;
        host.Step(2, step);

        long? meets = null;
        for (var s = 1; s <= 40 && meets is null; s++)
        {
            disc.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f * s);
            host.Step(1, step);
            Assert.True(OverlapTests.TryOverlap(volume.Proxy!, ball.Proxy!, out var overlap));
            meets = overlap ? host.Runtime.Clock.FixedStepCount : null;
        }

        Assert.NotNull(meets);
        Assert.Equal([new TriggerEvent(meets.Value, TriggerPhase.Enter, "disc", "ball")], log.Events);
    }

    private static CapsuleCollider OffCentre(CapsuleCollider capsule)
    {
        capsule.Center = new Vector3(0f, 1f, 0f);
        return capsule;
    }

    private static bool Active(List<GameObject> objects, string name) => objects.Single(o => o.Name == name).ActiveInHierarchy;

    private static Vector3 RandomPoint(Random random) =>
        new((2f * random.NextSingle() - 1f) * Half, 2f * random.NextSingle(), (2f * random.NextSingle() - 1f) * Half);

    private static void Move(string crowd, int s, Random random, List<GameObject> objects, List<Vector3> velocities, Dictionary<GameObject, int> away)
    {
        foreach (var (go, until) in away.ToList())
        {
            if (until == s)
            {
                go.SetActive(true);
                away.Remove(go);
            }
        }
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            var t = go.Transform;
            if (go.GetComponent<Collider>()!.Proxy is { Kind: ProxyKind.Static })
            {
                // Arena geometry stands still, but for a rare move that has the pass sort it in again.
                if (random.Next(150) == 0)
                {
                    t.Position = RandomPoint(random);
                }
                continue;
            }
            var jump = crowd switch
            {
                "jumps" or "layers and settings" or Shapes => random.Next(25) == 0,
                "all jump at once" => s % 40 == 20,
                _ => false,
            };
            if (jump)
            {
                t.Position = RandomPoint(random);
            }
            else if (random.Next(20) == 0)
            {
                // Now and then a step further than the pass's slack.
                t.Position = Vector3.Clamp(t.Position + new Vector3(1.5f, 0f, -1.5f) * (2f * random.NextSingle() - 1f),
                    new Vector3(-Half, 0f, -Half), new Vector3(Half, 2f, Half));
            }
            else
            {
                // Walking at its own pace, turning back at the walls: pairs come and go slowly, across many steps.
                var next = t.Position + velocities[i];
                if (Math.Abs(next.X) > Half || Math.Abs(next.Z) > Half)
                {
                    velocities[i] = -velocities[i];
                    next = t.Position + velocities[i];
                }
                t.Position = next;
            }
            if (crowd == Shapes)
            {
                // Turning about the vertical as blades do, with the rounding that leaves on a cylinder's axis.
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f * (i % 5 - 2)) * t.Rotation;
            }
            if (crowd is not ("layers and settings" or Shapes) || away.ContainsKey(go))
            {
                continue;
            }
            switch (random.Next(60))
            {
                case 0:
                    go.Layer = random.Next(3);
                    break;
                case 1:
                    var c = go.GetComponent<Collider>()!;
                    c.isTrigger = !c.isTrigger;
                    break;
                case 2 or 3:
                    // Grown or shrunk in place: a kept answer must not outlive a change of radius.
                    t.LocalScale = Vector3.One * (0.5f + 1.5f * random.NextSingle());
                    break;
                case 4:
                    // Tipped over about the object's origin, below the capsule's centre: its two ends move apart unequally.
                    t.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle(), random.NextSingle() * 1.5f, 0f);
                    break;
                case 5:
                    go.SetActive(false);
                    away[go] = s + 1 + random.Next(5);
                    break;
            }
        }
    }

    /// <summary>
    /// Every pair with a trigger on layers that meet whose boxes touch and whose shapes overlap, worked out pair by pair
    /// as the pass would with nothing kept (a closed form where there is one, else the library's test), as (finder, partner).
    /// </summary>
    private static HashSet<(string, string)> OverlappingPairs(List<GameObject> objects, LayerMatrix matrix, bool closedFormsOnly)
    {
        var pairs = new HashSet<(string, string)>();
        var live = objects.Select(o => o.GetComponent<Collider>()!.Proxy).Where(p => p is { Registered: true }).Select(p => p!).ToList();
        for (var i = 0; i < live.Count; i++)
        {
            for (var j = i + 1; j < live.Count; j++)
            {
                var (a, b) = (live[i], live[j]);
                if (!a.IsTrigger && !b.IsTrigger || !matrix.Meet(a.Layer, b.Layer) || !Touch(BoxOf(a), BoxOf(b)))
                {
                    continue;
                }
                if (!OverlapTests.TryOverlap(a, b, out var overlap))
                {
                    Assert.False(closedFormsOnly, "spheres and upright capsules have closed forms");
                    overlap = NarrowPhase.Overlap(a.Shape, b.Shape, a.WorldOrientation, b.WorldOrientation, a.WorldPosition, b.WorldPosition);
                }
                if (overlap)
                {
                    var aFinds = a.IsTrigger && (!b.IsTrigger || a.Id < b.Id);
                    pairs.Add(aFinds ? (a.GameObject.Name, b.GameObject.Name) : (b.GameObject.Name, a.GameObject.Name));
                }
            }
        }
        return pairs;
    }

    private static Jitter2.LinearMath.JBoundingBox BoxOf(ColliderProxy p) => p.Body is null ? p.TriggerBox : p.Shape.WorldBoundingBox;

    private static bool Touch(in Jitter2.LinearMath.JBoundingBox a, in Jitter2.LinearMath.JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static (string, string) Unordered(string a, string b) => string.CompareOrdinal(a, b) < 0 ? (a, b) : (b, a);
}
