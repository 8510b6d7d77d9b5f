using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Core;

/// <summary>
/// A frame pass walks its list in place while its hooks add behaviours ahead of the one running and behind it, and
/// destroy others: every behaviour listed when the pass began gets its one call, in order, and the new ones wait for
/// their start.
/// </summary>
public class PassInPlaceTests
{
    private class Logged : Behaviour
    {
        public List<string> Calls { get; set; } = [];
        public string Id { get; set; } = "";

        protected internal override void Update() => Calls.Add(Id);
    }

    [ExecutionOrder(-5)]
    private sealed class Ahead : Logged;

    [ExecutionOrder(5)]
    private sealed class Behind : Logged;

    // Adds, in its every-frame hook, behaviours ahead of itself and behind it, and destroys the one after it.
    private sealed class Maker : Logged
    {
        public int Adds { get; set; }
        public Logged? Doomed { get; set; }

        protected internal override void Update()
        {
            base.Update();
            for (var i = 0; i < Adds; i++)
            {
                var go = Scene.CreateObject($"new{i}");
                go.AddComponent(new Ahead { Calls = Calls, Id = $"ahead{i}" });
                go.AddComponent(new Logged { Calls = Calls, Id = $"plain{i}" });
                go.AddComponent(new Behind { Calls = Calls, Id = $"behind{i}" });
            }
            Adds = 0;
            if (Doomed is not null)
            {
                Scene.Destroy(Doomed.GameObject);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Behaviours_added_ahead_or_behind_mid_pass_move_nobody_out_of_their_call(int adds)
    {
        var log = new List<string>();
        Maker maker = null!;
        Logged doomed = null!;
        var host = EngineFixture.WithScene(s =>
        {
            s.CreateObject("a").AddComponent(new Ahead { Calls = log, Id = "A" });
            s.CreateObject("p1").AddComponent(new Logged { Calls = log, Id = "P1" });
            maker = s.CreateObject("m").AddComponent(new Maker { Calls = log, Id = "M" });
            doomed = s.CreateObject("p2").AddComponent(new Logged { Calls = log, Id = "P2" });
            s.CreateObject("b").AddComponent(new Behind { Calls = log, Id = "B" });
        });
        host.Step(1);
        log.Clear();
        maker.Adds = adds;
        maker.Doomed = doomed;

        host.Step(1);

        // The doomed one still hears the pass it was destroyed in; the new ones have not started yet.
        Assert.Equal(["A", "P1", "M", "P2", "B"], log);
        log.Clear();
        host.Step(1);
        var expected = new List<string> { "A" };
        expected.AddRange(Enumerable.Range(0, adds).Select(i => $"ahead{i}"));
        expected.AddRange(["P1", "M"]);
        expected.AddRange(Enumerable.Range(0, adds).Select(i => $"plain{i}"));
        expected.Add("B");
        expected.AddRange(Enumerable.Range(0, adds).Select(i => $"behind{i}"));
        Assert.Equal(expected, log);
    }
}
