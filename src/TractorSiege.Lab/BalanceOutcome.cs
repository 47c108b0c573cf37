namespace TractorSiege.Lab;

/// <summary>One run's outcome as a shard's balance.json keeps it, so that shards merge into the very table one run makes.</summary>
internal sealed class BalanceOutcome
{
    /// <summary>The run's place in the whole run list, from 0.</summary>
    public int Place { get; init; }
    public int Seed { get; init; }
    public bool Won { get; init; }
    public bool Stuck { get; init; }
    public string? Failure { get; init; }
    public double Seconds { get; init; }
    public double HealthLeft { get; init; }
    public double QuietSeconds { get; init; }
    public SortedDictionary<string, double> DamageBy { get; init; } = new(StringComparer.Ordinal);

    public static BalanceOutcome Of(int place, BalanceRun run, RunOutcome outcome) => new()
    {
        Place = place,
        Seed = run.Seed,
        Won = outcome.Won,
        Stuck = outcome.Stuck,
        Failure = outcome.Failure,
        Seconds = outcome.Seconds,
        HealthLeft = outcome.HealthLeft,
        QuietSeconds = outcome.QuietSeconds,
        DamageBy = new SortedDictionary<string, double>(outcome.DamageBy.ToDictionary(), StringComparer.Ordinal),
    };

    public RunOutcome ToOutcome() => new(Failure, Won, Seconds, HealthLeft, DamageBy, QuietSeconds) { Stuck = Stuck };
}
