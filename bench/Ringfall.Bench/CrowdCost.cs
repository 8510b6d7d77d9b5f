using System.Diagnostics;
using Ringfall.Engine;
using Ringfall.Game.Autoplay;
using Ringfall.Game.Combatants;
using Ringfall.Game.Content;

namespace Ringfall.Bench;

/// <summary>
/// (c) Cost of a frame with 10, 50 and 200 enemies in one large arena, the autopilot playing: game logic, physics and
/// navigation together. Every combatant is given heal points enough to outlast the measurement, so the crowd stays
/// the size it is said to be.
/// </summary>
internal static class CrowdCost
{
    public const float ArenaSize = 120f;
    private const int BenchArena = 90;
    private const int WarmFrames = 150;

    public static double MicrosecondsPerFrame(int enemies, int frames)
    {
        var settings = BenchGame.Settings(null);
        // Nobody draws the crowd's frames: what is measured is the game's logic, physics and navigation.
        var runtime = new GameRuntime(settings.Store, settings.Log, 7) { FramesDrawn = false };
        SceneList.RegisterAll(runtime, settings.Services);
        runtime.RegisterScene(BenchArena, "Crowd", scene => ArenaScene.Build(scene, settings.Services, Layout(enemies), enemies, withPlayer: true));
        runtime.LoadSceneNow(BenchArena);
        var pilot = new Autopilot(3);
        for (var i = 0; i < WarmFrames; i++)
        {
            if (i == 1)
            {
                Toughen(runtime);
            }
            pilot.Drive(runtime);
            runtime.Tick(AutopilotRound.FrameSeconds);
        }
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            pilot.Drive(runtime);
            runtime.Tick(AutopilotRound.FrameSeconds);
        }
        var perFrame = watch.Elapsed.TotalMicroseconds / frames;
        var alive = runtime.ActiveScene.FindAll<EnemyStats>().Count;
        if (alive != enemies)
        {
            throw new InvalidOperationException($"{enemies - alive} of {enemies} enemies died during the measurement");
        }
        return perFrame;
    }

    private static void Toughen(GameRuntime runtime)
    {
        foreach (var s in runtime.ActiveScene.FindAll<Stats>())
        {
            s.HealPoints = 1_000_000;
            // The player's maximum stays: its hearts row holds a heart for every 25 of it, and 40,000 hearts
            // would measure the row rather than the crowd.
            if (s is not PlayerStats)
            {
                s.maxHp = s.HealPoints;
            }
        }
    }

    /// <summary>A plain square arena with the enemies on a grid round the middle, 5 units apart, the player in the middle.</summary>
    private static ArenaLayout Layout(int enemies)
    {
        var places = new List<float[]>();
        var side = (int)Math.Ceiling(Math.Sqrt(enemies + 1));
        for (var i = 0; places.Count < enemies; i++)
        {
            var x = (i % side - (side - 1) / 2f) * 5f;
            var z = (i / side - (side - 1) / 2f) * 5f;
            if (Math.Abs(x) < 1f && Math.Abs(z) < 1f)
            {
                continue;
            }
            places.Add([x, 0, z]);
        }
        return new ArenaLayout("Crowd", "#5E9E62", "#7A6B5D", "#C08552", ArenaSize, [[0, 0, 0]], [.. places], []);
    }
}
