/*
 * Picks what the bench executable runs from its first argument: one of four harness modes, or
 * BenchmarkDotNet for everything else. Each mode returns once it is done, so its arguments never
 * reach the benchmark switcher.
 */
using BenchmarkDotNet.Running;

namespace TractorSiege.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--frame-cost")
        {
            // A missing or non-numeric value falls back to its default: "--frame-cost 11
            // --allocations" measures index 11 for 3000 frames.
            var index = args.Length > 1 && int.TryParse(args[1], out var i) ? i : 6;
            var frames = args.Length > 2 && int.TryParse(args[2], out var f) ? f : 3000;
            var at = Array.IndexOf(args, "--passes");
            if (at >= 0)
            {
                // Unlike the positional numbers, a bad pass count is refused with exit code 2. The
                // return after Exit also lets the compiler see passes as assigned below.
                if (at + 1 >= args.Length || !int.TryParse(args[at + 1], out var passes) || passes < 1)
                {
                    Console.Error.WriteLine("--passes needs a whole number of passes, 1 or more.");
                    Environment.Exit(2);
                    return;
                }
                FrameCostHarness.RunPasses(index, frames, passes, args.Contains("--allocations"));
                return;
            }
            FrameCostHarness.Run(index, frames, args.Contains("--allocations"));
            return;
        }
        if (args.Length > 0 && args[0] == "--scaling")
        {
            ScalingHarness.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 3000);
            return;
        }
        if (args.Length > 0 && args[0] == "--jitter-floor")
        {
            int Arg(int k, int fallback) => args.Length > k && int.TryParse(args[k], out var v) ? v : fallback;
            JitterFloorHarness.Run(Arg(1, 11), Arg(2, 2000), Arg(3, 1200));
            return;
        }
        if (args.Length > 0 && args[0] == "--window-compare")
        {
            int At(int k, int fallback) => args.Length > k && int.TryParse(args[k], out var v) ? v : fallback;
            // Null, when neither flag is given, leaves the choice to the host's own graphics
            // probe; --batched wins if both are present.
            WindowCompare.Run(At(1, 11), At(2, 15), At(3, 60), args.Contains("--batched") ? true : args.Contains("--plain") ? false : null);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
