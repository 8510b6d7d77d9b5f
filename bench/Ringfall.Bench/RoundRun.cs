using System.Diagnostics;
using System.Globalization;
using Ringfall.Engine.Hosting;
using Ringfall.Game;
using Ringfall.Game.Analytics;
using Ringfall.Game.Combatants;
using Ringfall.Game.Content;
using Ringfall.Game.Match;

namespace Ringfall.Bench;

/// <summary>
/// Whole rounds in the headless host with the player standing still: each seed plays one arena (seed 1 the first,
/// seed 2 the second, and so on round the five) until the round ends or a time limit passes, and the simulated
/// length, the outcome and the wall time are printed.
/// </summary>
public static class RoundRun
{
    public const float LimitSeconds = 600f;

    public static void Run(int rounds)
    {
        var content = GameContent.LoadShipped();
        var total = Stopwatch.StartNew();
        var ended = 0;
        for (var seed = 1; seed <= rounds; seed++)
        {
            var start = Stopwatch.GetTimestamp();
            var result = Play(content, (ulong)seed);
            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            ended += result.Ended ? 1 : 0;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "seed {0,2}  arena {1}  {2,6:F1} s  {3,-12} enemies left {4}  player kills {5}  boxes broken {6}  bonuses picked {7}  flights {8}  wall {9:F1} s",
                seed, result.Arena, result.Seconds, result.Ended ? (result.PlayerAlive ? "player won" : "player died") : "did not end",
                result.EnemiesLeft, result.Kills, result.BoxesBroken, result.BonusesPicked, result.Flights, wall));
        }
        Console.WriteLine($"{ended} of {rounds} rounds ended; {total.Elapsed.TotalSeconds:F1} s in all");
    }

    public readonly record struct Result(int Arena, double Seconds, bool Ended, bool PlayerAlive, int EnemiesLeft, int Kills, int BoxesBroken, int BonusesPicked, int Flights);

    public static Result Play(GameContent content, ulong seed)
    {
        Round.instance = null;
        Round.round = null;
        // Rounds this long log the random-point error once the zone is small; that is expected here.
        var host = new GameHost(seed).ExpectErrors();
        var outbox = new AnalyticsOutbox(() => null, static () => DateTime.UnixEpoch);
        SceneList.RegisterAll(host.Runtime, GameServices.Local(content, outbox));
        var arena = SceneList.FirstArena + (int)((seed - 1) % (ulong)(SceneList.LastArena - SceneList.FirstArena + 1));
        host.Load(arena);
        var scene = host.Runtime.ActiveScene;
        var boxes = scene.FindAll<Game.Pickups.Box>().Count;
        var round = scene.FindFirst<Round>()!;
        var clock = host.Runtime.Clock;
        var bonuses = new HashSet<Game.Pickups.Bonus>();
        while (!round.isGameEnded && clock.Time < LimitSeconds)
        {
            host.Step();
            if (clock.FrameCount % 10 == 0)
            {
                bonuses.UnionWith(scene.FindAll<Game.Pickups.Bonus>());
            }
        }
        var flights = host.LogLines.Lines.Count(l => l.Line == "Start Fleeing");
        return new Result(arena, clock.Time, round.isGameEnded, round.isPlayerAlive, round.Enemies.Count,
            round.destroyedEnemies, boxes - scene.FindAll<Game.Pickups.Box>().Count, bonuses.Count(b => b.isPicked), flights);
    }
}
