using System.Diagnostics;
using System.Reflection;
using Ringfall.Engine.Physics;

namespace Ringfall.Bench;

/// <summary>Steps a small and a large arena in alternating blocks, so a machine that speeds up or slows down affects both alike.</summary>
public static class RatioCheck
{
    private sealed class Phases
    {
        private readonly Action<float> _syncSolids, _syncBodies;
        private readonly Action _writeBack, _syncTriggers, _findPairs, _exits, _enters, _keep;
        private readonly Jitter2.World _lib;
        public readonly double[] Totals = new double[6];
        public long Steps;

        public Phases(PhysicsArena arena)
        {
            var w = arena.Physics;
            var t = typeof(PhysicsWorld);
            _syncSolids = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), w, t.GetMethod("SyncSolids", BindingFlags.NonPublic | BindingFlags.Instance)!);
            _syncBodies = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), w, t.GetMethod("SyncBodies", BindingFlags.NonPublic | BindingFlags.Instance)!);
            _writeBack = (Action)Delegate.CreateDelegate(typeof(Action), w, t.GetMethod("WriteBackBodies", BindingFlags.NonPublic | BindingFlags.Instance)!);
            _syncTriggers = Get("SyncTriggers");
            _findPairs = Get("FindPairs");
            _exits = Get("MatchPairs") + Get("DeliverExits");
            _enters = Get("DeliverEntersAndStays");
            _keep = Get("KeepPairs");
            Action Get(string name) => (Action)Delegate.CreateDelegate(typeof(Action), w, t.GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance)!);
            _lib = w.Library!;
        }

        public void Step(PhysicsArena arena)
        {
            arena.Move();
            var t0 = Stopwatch.GetTimestamp();
            _syncSolids(0.02f);
            _syncBodies(0.02f);
            var t1 = Stopwatch.GetTimestamp();
            _lib.Step(0.02f, false);
            var t2 = Stopwatch.GetTimestamp();
            _writeBack();
            _syncTriggers();
            var t3 = Stopwatch.GetTimestamp();
            _findPairs();
            var t4 = Stopwatch.GetTimestamp();
            _exits();
            _enters();
            _keep();
            var t5 = Stopwatch.GetTimestamp();
            Totals[0] += t1 - t0;
            Totals[1] += t2 - t1;
            Totals[2] += t3 - t2;
            Totals[3] += t4 - t3;
            Totals[4] += t5 - t4;
            Steps++;
        }

        public string Report() =>
            $"sync {Us(Totals[0]):F1}, library {Us(Totals[1]):F1}, trigger sync {Us(Totals[2]):F1}, pairs {Us(Totals[3]):F1}, delivery {Us(Totals[4]):F1}, total {Total:F1} us";

        public double Total => Us(Totals.Sum());

        private double Us(double ticks) => ticks / Steps * 1e6 / Stopwatch.Frequency;
    }

    public static void Run(int small, int large, int rounds)
    {
        var a = new PhysicsArena(small);
        var b = new PhysicsArena(large);
        for (var i = 0; i < 3000; i++)
        {
            a.Step();
            b.Step();
        }
        var pa = new Phases(a);
        var pb = new Phases(b);
        for (var r = 0; r < rounds; r++)
        {
            for (var i = 0; i < 2000; i++)
            {
                pa.Step(a);
            }
            for (var i = 0; i < 100; i++)
            {
                pb.Step(b);
            }
        }
        Console.WriteLine($"{small}: {pa.Report()}");
        Console.WriteLine($"{large}: {pb.Report()}");
        Console.WriteLine($"ratio {pb.Total / pa.Total:F1}");
    }
}
