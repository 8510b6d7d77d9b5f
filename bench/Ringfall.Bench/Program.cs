using BenchmarkDotNet.Running;

namespace Ringfall.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "timing")
        {
            foreach (var n in new[] { 10, 50, 200 })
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
