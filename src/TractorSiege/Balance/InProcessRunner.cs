namespace TractorSiege.Balance;

/// <summary>
/// Plays each run in this process, on the calling thread, with the game's own entry point and the
/// same command line a child process would get, so its outcomes equal <see cref="ProcessRunner"/>'s.
/// </summary>
/// <remarks>
/// While the engine allows one instance per process, schedule it on one worker; once each thread
/// may hold its own engine it can run on every core without the cost of starting processes.
/// </remarks>
internal sealed class InProcessRunner : IBalanceRunner
{
    public RunOutcome Play(BalanceRun run)
    {
        using var scratch = new RunScratch();
        int code;
        try { code = Program.Main(run.Arguments(scratch.DataDir, scratch.Report)); }
        catch (Exception e) { return RunOutcome.Fail($"{e.GetType().Name}: {e.Message}"); }
        return RunOutcome.FromReport(scratch.Report, run.Level.BuildIndex, code);
    }
}
