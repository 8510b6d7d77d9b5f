/*
 * Holds component lookup to a plain model: the largest test keeps its own list of what it made,
 * works out the answer by filtering and sorting, and compares that with what the scene returns.
 * Four small behaviours supply the cases; they share a base type and differ in execution order and
 * in carrying a marker interface. Questions are repeated after components are added, hidden or
 * destroyed, since an answer remembered from before would then be wrong. The last test puts the
 * same kind of question to single objects instead of the scene.
 */
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Core;

/// <summary>Scene-wide searches by type, base type or interface, asked before and after the scene changes.</summary>
public class SearchTests
{
    private interface IMarked;

    private class Plain : Behaviour
    {
        /// <summary>
        /// Shared with the derived types, so arrivals of different types can be compared. It is not
        /// reset between tests, so only the order of the numbers means anything.
        /// </summary>
        private static int s_arrivals;

        public int Arrival { get; } = ++s_arrivals;
        /// <summary>
        /// Repeats the number in the type's ExecutionOrder attribute so that the model can sort by
        /// it; change the two together.
        /// </summary>
        public virtual int Rank => 0;
    }

    [ExecutionOrder(-3)]
    private sealed class Early : Plain, IMarked
    {
        public override int Rank => -3;
    }

    [ExecutionOrder(5)]
    private sealed class Late : Plain
    {
        public override int Rank => 5;
    }

    /// <summary>
    /// Has no order of its own, so it ties with Plain at rank 0 and the two are mixed by arrival.
    /// </summary>
    private sealed class Marked : Plain, IMarked;

    [Fact]
    public void Searches_list_every_live_match_in_execution_order_whenever_they_are_first_asked()
    {
        Scene scene = null!;
        var host = EngineFixture.WithScene(s => scene = s);
        var made = new List<Plain>();
        void Add(int i)
        {
            var go = scene.CreateObject($"o{i}");
            made.Add((i % 4) switch
            {
                0 => go.AddComponent<Plain>(),
                1 => go.AddComponent<Early>(),
                2 => go.AddComponent<Late>(),
                _ => go.AddComponent<Marked>(),
            });
        }
        List<T> Expected<T>(bool includeInactive = false) => made
            .Where(p => p is T && p.IsAlive && (includeInactive || p.GameObject.ActiveInHierarchy))
            .OrderBy(p => p.Rank).ThenBy(p => p.Arrival).Cast<T>().ToList();

        for (var i = 0; i < 12; i++)
        {
            Add(i);
        }
        // The plain type is asked for early, the interface only after more have come and some have gone.
        Assert.Equal(Expected<Plain>(), scene.FindAll<Plain>());
        for (var i = 12; i < 40; i++)
        {
            Add(i);
        }
        // Indexes 3, 17 and 21 leave remainders 3, 1 and 1, so these are one Marked and two Early:
        // all carry the interface, which has not been searched for yet.
        scene.Destroy(made[3].GameObject);
        scene.Destroy(made[17].GameObject);
        made[21].GameObject.SetActive(false);
        host.Step();
        Assert.Equal(Expected<Plain>(), scene.FindAll<Plain>());
        Assert.Equal(Expected<IMarked>(), scene.FindAll<IMarked>());
        Assert.Equal(Expected<IMarked>(includeInactive: true), scene.FindAll<IMarked>(includeInactive: true));
        Assert.Same(Expected<IMarked>()[0], scene.FindFirst<IMarked>());
        for (var i = 40; i < 50; i++)
        {
            Add(i);
        }
        // Objects 3 and 17 are dead already, so this also orders a destruction twice, which must
        // do no harm. Of the Late ones 30, 34, 38, 42 and 46 remain.
        foreach (var p in made.Take(30))
        {
            scene.Destroy(p.GameObject);
        }
        host.Step();
        Assert.Equal(Expected<Late>(), scene.FindAll<Late>());
        Assert.Equal(Expected<IMarked>(), scene.FindAll<IMarked>());
        Assert.Equal(Expected<Plain>(includeInactive: true), scene.FindAll<Plain>(includeInactive: true));
    }

    [Fact]
    public void A_search_into_a_list_that_holds_something_appends_just_the_shown_matches()
    {
        Scene scene = null!;
        EngineFixture.WithScene(s => scene = s);
        var shown = scene.CreateObject("shown").AddComponent<Late>();
        var hidden = scene.CreateObject("hidden").AddComponent<Late>();
        var other = scene.CreateObject("other").AddComponent<Early>();
        hidden.GameObject.SetActive(false);
        var results = new List<Plain> { other };

        // The list's element type makes this a search for Plain, so Early (-3) comes before Late
        // (5), and it is added although the list already holds it.
        scene.FindAll(results);

        // The earlier entry stays first; the hidden match is left out and leaves no empty place behind it.
        Assert.Equal(new Plain[] { other, other, shown }, results);
        var lates = new List<Late>();
        scene.FindAll(lates, includeInactive: true);
        // Both have the same execution order, so the earlier one comes first.
        Assert.Equal(new[] { shown, hidden }, lates);
    }

    [Fact]
    public void An_object_found_to_lack_a_part_finds_it_once_it_is_added_and_never_finds_one_that_ended()
    {
        Scene scene = null!;
        var host = EngineFixture.WithScene(s => scene = s);
        var go = scene.CreateObject("floor");
        go.AddComponent<Early>();

        // Asked for twice while it has none, then by base type, by interface and by another type.
        Assert.Null(go.GetComponent<Late>());
        Assert.Null(go.GetComponent<Late>());
        Assert.IsType<Early>(go.GetComponent<Plain>());
        Assert.IsType<Early>(go.GetComponent<IMarked>());
        Assert.Null(go.GetComponent<Marked>());

        // An answer of "none" kept from above must give way for Late, while the one for Marked
        // still holds.
        var late = go.AddComponent<Late>();
        Assert.Same(late, go.GetComponent<Late>());
        Assert.Null(go.GetComponent<Marked>());
        var marked = go.AddComponent<Marked>();
        Assert.Same(marked, go.GetComponent<Marked>());

        // The first of a type ends: the next one of it answers, and once none is left, none does.
        var second = go.AddComponent<Late>();
        scene.Destroy(late);
        host.Step();
        Assert.Same(second, go.GetComponent<Late>());
        scene.Destroy(second);
        host.Step();
        Assert.Null(go.GetComponent<Late>());
        Assert.True(go.TryGetComponent<Plain>(out var first) && first is Early);
        // What was found on one object must not answer for another.
        Assert.Null(scene.CreateObject("other").GetComponent<Early>());
    }
}
