using System.Globalization;
using System.Numerics;
using System.Text;
using Ringfall.Engine;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Storage;
using Ringfall.Engine.UI;
using Ringfall.Game.Autoplay;
using Ringfall.Game.Combatants;
using Ringfall.Game.Match;
using Ringfall.Game.Pickups;

namespace Ringfall.Game.Tests;

/// <summary>
/// A round whose frames nobody draws skips the picture's work (plates turning, the rim, damage numbers rising,
/// particles' flight, the player's mesh and the pick-ups spinning, the plates' layout), and plays exactly as a
/// drawn one: the same random draws frame by frame, the same fighters where they were, the same outcome.
/// </summary>
public sealed class UndrawnRoundTests : GameTest
{
    private sealed class Trace
    {
        public readonly List<string> Frames = [];
        public RoundOutcome? Outcome;
        public int NumbersSeen;
        public int MostParticles;
        public bool PlateTurned;
        public bool RimLaid;
        public bool NumberMoved;
        public bool NumberTilted;
        public bool MeshTurned;
        public bool BonusSpun;
        public bool ParticlesPlaced;
        public bool WorldCanvasListed;
        public bool NumbersOutOfOrder;
    }

    private Trace Play(bool framesDrawn, int arena, ulong seed)
    {
        var settings = new RoundSettings(Services, new MemorySettingsStore(), Runtime.Log, Arena: arena, MaxSeconds: 25,
            FramesDrawn: framesDrawn);
        var round = AutopilotRound.Start(settings, seed);
        var runtime = round.Runtime;
        Assert.Equal(framesDrawn, runtime.FramesDrawn);
        var trace = new Trace();
        var origins = new Dictionary<DamageCountUI, Vector2>();
        while (round.Step())
        {
            Record(runtime, trace, origins);
        }
        trace.Outcome = round.Finish();
        return trace;
    }

    private static void Record(GameRuntime runtime, Trace trace, Dictionary<DamageCountUI, Vector2> origins)
    {
        var scene = runtime.ActiveScene;
        var line = new StringBuilder();
        // A draw of its own after every frame: had the two rounds taken different draws, this one would differ from here on.
        line.Append(runtime.Random.NextUInt()).Append(' ');
        foreach (var s in scene.FindAll<Stats>())
        {
            var p = s.Transform.Position;
            line.Append(CultureInfo.InvariantCulture, $"{s.Name}:{s.Owner_ID}:{s.HealPoints}/{s.maxHp}:{s.level}@{p.X:R},{p.Y:R},{p.Z:R} ");
            trace.PlateTurned |= s.StatsCanvas is { } plate && plate.Transform.LocalRotation != Quaternion.Identity;
            trace.NumbersOutOfOrder |= s.damagesUI is { } spot && !ShownInOrder(spot.Transform);
        }
        var numbers = scene.FindAll<DamageCountUI>();
        trace.NumbersSeen = Math.Max(trace.NumbersSeen, numbers.Count);
        foreach (var n in numbers)
        {
            var rect = n.damageCountRect!;
            trace.NumberTilted |= rect.Transform.LocalRotation != Quaternion.Identity;
            if (!origins.TryAdd(n, rect.AnchoredPosition))
            {
                trace.NumberMoved |= origins[n] != rect.AnchoredPosition;
            }
        }
        var alive = 0;
        foreach (var system in scene.FindAll<ParticleSystem>())
        {
            alive += system.AliveCount;
            trace.ParticlesPlaced |= system.AliveCount > 0 && system.Particles.Length == system.AliveCount;
        }
        trace.MostParticles = Math.Max(trace.MostParticles, alive);
        var bonuses = scene.FindAll<Bonus>();
        foreach (var b in bonuses)
        {
            trace.BonusSpun |= b.mesh is { } mesh && mesh.Transform.LocalRotation != Quaternion.Identity;
        }
        line.Append(CultureInfo.InvariantCulture, $"numbers {numbers.Count} particles {alive} bonuses {bonuses.Count}");
        trace.Frames.Add(line.ToString());

        trace.RimLaid |= scene.FindFirst<ZoneEdge>() is { } edge && edge.Segments.Any(s => s.LocalScale != Vector3.One);
        trace.MeshTurned |= scene.FindFirst<PlayerStats>()?.Transform.Find("Mesh") is { } body && body.LocalRotation != Quaternion.Identity;
        trace.WorldCanvasListed |= runtime.UI.DrawList.Any(e => e.Canvas.Mode == CanvasMode.WorldSpace);
    }

    // Drawn, each number shown comes in front of those already shown: down the spot's children, the shown numbers
    // fall due in order (one not started yet last of all).
    private static bool ShownInOrder(Transform spot)
    {
        var due = double.NegativeInfinity;
        for (var i = 0; i < spot.ChildCount; i++)
        {
            var child = spot.GetChild(i).GameObject;
            if (child.ActiveSelf && child.GetComponent<DamageCountUI>() is { } number)
            {
                if (number.Due < due)
                {
                    return false;
                }
                due = number.Due;
            }
        }
        return true;
    }

    [Fact]
    public void Rounds_played_with_no_window_are_undrawn_unless_asked_otherwise()
    {
        var round = AutopilotRound.Start(new RoundSettings(Services, new MemorySettingsStore(), Runtime.Log, Arena: 1), seed: 1);

        Assert.False(round.Runtime.FramesDrawn);
        round.Finish();
    }

    [Theory]
    [InlineData(1, 11UL)]
    [InlineData(2, 77UL)]
    public void An_undrawn_round_skips_the_pictures_work_and_plays_exactly_as_a_drawn_one(int arena, ulong seed)
    {
        var drawn = Play(framesDrawn: true, arena, seed);
        var undrawn = Play(framesDrawn: false, arena, seed);

        // The round was busy enough to show it: hits with their numbers and particles, a shrinking zone.
        Assert.True(drawn.NumbersSeen > 3, $"{drawn.NumbersSeen} damage numbers");
        Assert.True(drawn.MostParticles > 0, "no particle was ever alive");
        Assert.True(drawn.Frames.Count > 200, $"{drawn.Frames.Count} frames");

        for (var i = 0; i < Math.Min(drawn.Frames.Count, undrawn.Frames.Count); i++)
        {
            Assert.True(drawn.Frames[i] == undrawn.Frames[i], $"frame {i}:\n drawn   {drawn.Frames[i]}\n undrawn {undrawn.Frames[i]}");
        }
        Assert.Equal(drawn.Frames.Count, undrawn.Frames.Count);
        Assert.Equal(drawn.Outcome, undrawn.Outcome);
        Assert.Equal(drawn.NumbersSeen, undrawn.NumbersSeen);
        Assert.Equal(drawn.MostParticles, undrawn.MostParticles);

        // Drawn, the picture's work is done ...
        Assert.Equal((true, true, true, true, true, true, true, true), (drawn.PlateTurned, drawn.RimLaid, drawn.NumberMoved,
            drawn.NumberTilted, drawn.MeshTurned, drawn.BonusSpun, drawn.ParticlesPlaced, drawn.WorldCanvasListed));
        // ... and undrawn, none of it.
        Assert.Equal((false, false, false, false, false, false, false, false), (undrawn.PlateTurned, undrawn.RimLaid, undrawn.NumberMoved,
            undrawn.NumberTilted, undrawn.MeshTurned, undrawn.BonusSpun, undrawn.ParticlesPlaced, undrawn.WorldCanvasListed));
        // Drawn, a number shown again is put in front of those shown; undrawn, it may stay where it was among them.
        Assert.False(drawn.NumbersOutOfOrder, "a number shown again was not put in front");
    }
}
