using BenchmarkDotNet.Running;

namespace Ringfall.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher; "ratio [rounds]" runs the interleaved scaling cross-check instead, and
    /// "rounds [count]" plays whole seeded rounds with the player standing still, and "game [--quick]" measures the
    /// whole-game figures side by side; "soak [rounds] [dir]" plays rounds with the shop in one process and watches the heap;
    /// "crowd [enemies] [frames]" times one crowd size alone (for a profiler); "search [arena] [passes]" times the navigation grid's searches alone; "monkey [inputs] [seed]" gives random inputs across the whole game, checked after each one; "physics-check [arena] [rounds]" plays rounds with the physics world's plain paths and its quicker ones and compares every pose.
    /// "starts [rounds]" times entering an arena and leaving it, with the bytes it allocates.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "physics-check")
        {
            // Both physics paths side by side over whole rounds: "physics-check [ARENA] [ROUNDS]".
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            Environment.ExitCode = PhysicsPathCheck.Run(args.Length > 1 ? int.Parse(args[1], inv) : 2, args.Length > 2 ? int.Parse(args[2], inv) : 10);
            return;
        }
        if (args.Length > 0 && args[0] == "game")
        {
            WholeGame.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "crowd")
        {
            // One crowd size alone, long enough to profile: "crowd ENEMIES [FRAMES]".
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            var enemies = args.Length > 1 ? int.Parse(args[1], inv) : 200;
            var frames = args.Length > 2 ? int.Parse(args[2], inv) : 2000;
            Console.WriteLine($"{enemies} enemies: {CrowdCost.MicrosecondsPerFrame(enemies, frames):0.0} us a frame");
            return;
        }
        if (args.Length > 0 && args[0] == "search")
        {
            // The grid's searches alone on one shipped arena: "search [ARENA] [PASSES]".
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            SearchCost.Run(args.Length > 1 ? int.Parse(args[1], inv) : 1, args.Length > 2 ? int.Parse(args[2], inv) : 5);
            return;
        }
        if (args.Length > 0 && args[0] == "monkey")
        {
            Environment.ExitCode = MonkeyBench.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "soak")
        {
            Environment.ExitCode = Soak.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "rounds")
        {
            RoundRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20);
            return;
        }
        if (args.Length > 0 && args[0] == "starts")
        {
            RoundStartCost.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200);
            return;
        }
        if (args.Length > 0 && args[0] == "ratio")
        {
            RatioCheck.Run(10, 200, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
