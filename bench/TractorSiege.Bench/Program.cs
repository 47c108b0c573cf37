using BenchmarkDotNet.Running;

namespace TractorSiege.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--frame-cost")
        {
            var index = args.Length > 1 ? int.Parse(args[1]) : 6;
            var frames = args.Length > 2 ? int.Parse(args[2]) : 3000;
            FrameCostHarness.Run(index, frames);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
