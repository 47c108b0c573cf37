namespace TractorSiege.Lab;

/// <summary>
/// Plays one balance run to its end and says how it went. Called on a worker thread of
/// <see cref="BalanceScheduler"/>, once per run; an implementation may be called from several
/// threads at once and answers a failed outcome rather than throwing.
/// </summary>
internal interface IBalanceRunner
{
    RunOutcome Play(BalanceRun run);
}
