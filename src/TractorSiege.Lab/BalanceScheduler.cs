namespace TractorSiege.Lab;

/// <summary>
/// Plays a list of runs on a fixed set of worker threads, each taking the next run not yet taken,
/// and answers the outcomes in the list's order, whatever order they finished in.
/// </summary>
/// <remarks>
/// Runs are taken from the end of the list: the later levels are the longer ones, so the runs that
/// start last are short and the workers finish close together.
/// </remarks>
internal static class BalanceScheduler
{
    /// <param name="finished">
    /// Called after each run with the number done so far, the run and its outcome; calls never
    /// overlap (they hold one lock), but come from the worker threads.
    /// </param>
    public static RunOutcome[] PlayAll(IReadOnlyList<BalanceRun> runs, IBalanceRunner runner, int workers,
        Action<int, BalanceRun, RunOutcome>? finished = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        var outcomes = new RunOutcome[runs.Count];
        var next = -1;
        var done = 0;
        var gate = new object();

        void Work()
        {
            int taken;
            while ((taken = Interlocked.Increment(ref next)) < runs.Count)
            {
                var i = runs.Count - 1 - taken;
                RunOutcome outcome;
                try { outcome = runner.Play(runs[i]); }
                catch (Exception e) { outcome = RunOutcome.Fail($"{e.GetType().Name}: {e.Message}"); }
                outcomes[i] = outcome;
                lock (gate) finished?.Invoke(++done, runs[i], outcome);
            }
        }

        var threads = new Thread[Math.Min(workers, Math.Max(1, runs.Count))];
        for (var t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(Work) { IsBackground = true, Name = $"Balance worker {t + 1}" };
            threads[t].Start();
        }
        foreach (var thread in threads) thread.Join();
        return outcomes;
    }
}
