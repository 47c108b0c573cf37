
using TractorSiege.Engine.Core;

namespace TractorSiege.Lab;

/// <summary>
/// Plays each run in this process, on the calling thread, with the game's own run and the same
/// command line a child process would get, so its outcomes equal <see cref="ProcessRunner"/>'s.
/// Each thread holds its own engine, so it runs on every core without the cost of starting
/// processes. Thread-safe. A run's log stays quiet; its last error names a failure.
/// </summary>
internal sealed class InProcessRunner(ILabHost host) : IBalanceRunner
{
    public RunOutcome Play(BalanceRun run)
    {
        using var scratch = new RunScratch(run, host);
        var log = new LastLine();
        int code;
        try { code = host.Play(run.Arguments(scratch.DataDir, scratch.Report), log); }
        catch (Exception e) { return RunOutcome.Fail($"{e.GetType().Name}: {e.Message}"); }
        return RunOutcome.FromReport(scratch.Report, run.Level.BuildIndex, code, log.Error);
    }

    /// <summary>Keeps the last error line of a run.</summary>
    private sealed class LastLine : ILogSink
    {
        public string? Error { get; private set; }

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error) Error = Log.StripMarkup(message).Split('\n')[0];
        }
    }
}
