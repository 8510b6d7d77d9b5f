using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>Worlds that take their triggers' partner lists from the shelf; alone, so no other test's world takes or leaves lists meanwhile.</summary>
[CollectionDefinition(Alone, DisableParallelization = true)]
public sealed class NearShelfAlone
{
    public const string Alone = "trigger partner lists";
}

/// <summary>
/// A crowd whose triggers' partner lists come from a world that has gone, full of that world's partners and grown past
/// their first room, hears every pair in the same phase at the same step as the crowd that played on new lists.
/// </summary>
[Collection(NearShelfAlone.Alone)]
public class NearShelfTests
{
    private const int Volumes = 60;
    private const int Frames = 150;

    /// <summary>One wide trigger over most of a crowd of small triggers and solids drifting through each other.</summary>
    private static void Build(Scene scene)
    {
        // Made first, so every pair it is in is on its list, far more partners than the room a list starts with.
        scene.Place("wide", Vector3.Zero).AddSphere(7f, trigger: true);
        scene.FindObject("wide")!.With<TriggerLog>();
        var random = new Random(5);
        for (var i = 0; i < Volumes; i++)
        {
            var go = scene.Place($"v{i}", new Vector3(random.NextSingle() * 12f - 6f, 0.5f, random.NextSingle() * 12f - 6f));
            go.AddSphere(0.4f + random.NextSingle(), trigger: i % 5 != 4);
            go.With<StepMover>().PerStep = new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f) * 0.2f;
            go.With<TriggerLog>();
        }
    }

    private static List<(long Step, TriggerPhase Phase, string Self, string Other)> Play(GameHost host)
    {
        var start = host.Runtime.Clock.FixedStepCount;
        host.Step(Frames);
        return host.Scene().FindAll<TriggerLog>()
            .SelectMany(l => l.Events)
            .Select(e => (e.Step - start, e.Phase, e.Self, e.Other))
            .ToList();
    }

    private static List<NearEntry[]> Lists(Scene scene) =>
        [.. scene.FindAll<Collider>().Where(c => c.isTrigger).Select(c => c.Proxy!.Near)];

    [Fact]
    public void A_crowd_on_lists_a_gone_world_left_behind_hears_what_it_heard_on_new_ones()
    {
        var host = new GameHost();
        host.Runtime.RegisterScene(0, "crowd", Build);
        host.Runtime.LoadSceneNow(0);
        var heard = Play(host);
        var gone = new HashSet<NearEntry[]>(Lists(host.Scene()), ReferenceEqualityComparer.Instance);
        Assert.Contains(gone, l => l.Length > 40);
        Assert.Contains(heard, e => e.Self == "wide" && e.Phase == TriggerPhase.Stay);

        host.Runtime.LoadSceneNow(0);

        var lists = Lists(host.Scene());
        Assert.Contains(lists, gone.Contains);
        Assert.All(lists, l => Assert.All(l, e => Assert.Null(e.Other)));
        Assert.Equal(heard, Play(host));
    }
}
