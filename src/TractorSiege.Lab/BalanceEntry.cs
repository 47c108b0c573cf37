namespace TractorSiege.Lab;

/// <summary>
/// One row of the balance table: a level played <see cref="Seeds"/> times at one skill. A run whose
/// level never ended (<see cref="Stuck"/>) is a loss in the win rate and its interval and leaves no
/// health; the times are over the runs that ended. <see cref="FailedSeeds"/> names the runs the game
/// did not play to a report (a crash); they are left out, and the figures are null when no run counts.
/// </summary>
internal sealed class BalanceEntry
{
    public int BuildIndex { get; init; }
    public int LevelNumber { get; init; }
    public double Skill { get; init; }

    /// <summary>Whether the driver started with a shopper's upgrades and power-ups and used them (<see cref="SpendingStart"/>).</summary>
    public bool Spending { get; init; }

    /// <summary>Seeds played: the file's seed base and the seeds after it.</summary>
    public int Seeds { get; init; }

    /// <summary>Share of the runs that were won (stuck ones lost), 0 to 1.</summary>
    public double? WinRate { get; init; }

    /// <summary>The win rate's 95 % Wilson interval, low end.</summary>
    public double? WinRateLow { get; init; }

    /// <summary>The win rate's 95 % Wilson interval, high end.</summary>
    public double? WinRateHigh { get; init; }

    /// <summary>Game seconds from the level's start to its end, won or lost.</summary>
    public double? MeanSeconds { get; init; }

    /// <summary>The 95th percentile of those seconds (nearest rank).</summary>
    public double? P95Seconds { get; init; }

    /// <summary>Health left at the end; a lost run leaves 0.</summary>
    public double? MeanHealthLeft { get; init; }

    /// <summary>Damage taken over all ended runs, by what dealt it.</summary>
    public SortedDictionary<string, double> DamageBy { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The longest stretch of any ended run with no tower, enemy or enemy shot on screen, in game seconds.</summary>
    public double? LongestQuietSeconds { get; init; }

    /// <summary>Seeds whose level never ended: counted as losses.</summary>
    public List<int> Stuck { get; init; } = new();

    /// <summary>Seeds the game did not play to a report; each is reported on standard error with the reason.</summary>
    public List<int> FailedSeeds { get; init; } = new();
}
