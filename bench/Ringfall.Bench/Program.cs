using BenchmarkDotNet.Running;

namespace Ringfall.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "alloc")
        {
            foreach (var n in new[] { 10, 50, 200 })
            {
                AllocProbe.Run(n);
            }
            return;
        }
        if (args.Length > 0 && args[0] == "grid")
        {
            GridProbe.Run(10);
            GridProbe.Run(200);
            return;
        }
        if (args.Length > 0 && args[0] == "ratio")
        {
            RatioCheck.Run(10, 200, args.Length > 1 ? int.Parse(args[1]) : 50);
            return;
        }
        if (args.Length > 0 && args[0] == "timing")
        {
            foreach (var n in args.Length > 1 ? args.Skip(1).Select(int.Parse) : new[] { 10, 50, 200 })
            {
                StepTiming.Run(n);
            }
            return;
        }
        if (args.Length > 0 && args[0] == "profile")
        {
            foreach (var n in new[] { 10, 50, 200 })
            {
                Profile.Run(n);
                AllocProbe.Run(n);

            }
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
