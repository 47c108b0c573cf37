#if BALANCE_LAB
using System.Runtime.CompilerServices;
using TractorSiege.Lab;
#endif

namespace TractorSiege;

/// <summary>
/// Hands the command line to the balance lab when it asks for one of the lab's commands. The lab
/// is an assembly of its own beside the program, loaded the first time <see cref="Run"/> is
/// called, so a player's run never loads it. A player's build (BalanceLab false) has no lab at all:
/// there the lab's commands say so and exit 2.
/// </summary>
internal static class LabLauncher
{
    /// <summary>The flags that make a command line the lab's.</summary>
    private static readonly string[] Commands = ["--balance", "--merge", "--generate-levels"];

    /// <summary>The lab's own options: given without one of its commands, they are a mistake.</summary>
    internal static readonly string[] Options = ["--seeds", "--skill", "--spending", "--out", "--jobs", "--balance-processes", "--shard"];

    /// <summary>What a build without the lab answers to the lab's commands, on one line.</summary>
    internal const string Missing =
        "tractor-siege: this build has no balance lab; run one from the source tree " +
        "(dotnet run -c Release --project src/TractorSiege -- --balance ...) or publish with -p:BalanceLab=true.";

    public static bool Wanted(string[] args)
    {
        foreach (var arg in args)
            if (Array.IndexOf(Commands, arg) >= 0) return true;
        return false;
    }

#if BALANCE_LAB
    // Not inlined: the lab's types appear only in this method's body, so compiling Main loads nothing of it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Run(string[] args) => LabProgram.Main(args, new LabHost());
#else
    public static int Run(string[] args)
    {
        Console.Error.WriteLine(Missing);
        return 2;
    }
#endif
}
