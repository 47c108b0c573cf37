using System.Text.Json;

namespace TractorSiege.Lab;

/// <summary>
/// How one balance run went: won or lost, the game seconds from the level's start to its end, the
/// health left (0 when lost), the damage taken by source and the longest stretch with nothing to fight
/// on screen; or <see cref="Failure"/>, why the game did not play it. A run whose level never ended
/// (<see cref="Stuck"/>) is a loss.
/// </summary>
internal sealed record RunOutcome(string? Failure, bool Won, double Seconds, double HealthLeft, IReadOnlyDictionary<string, double> DamageBy,
    double QuietSeconds = 0)
{
    private static readonly IReadOnlyDictionary<string, double> NoDamage = new Dictionary<string, double>();

    public bool Failed => Failure is not null;

    /// <summary>The level was still going when the run's time ran out: counted as a loss and listed by seed.</summary>
    public bool Stuck { get; init; }

    public static RunOutcome Fail(string why) => new(why, false, 0, 0, NoDamage);

    /// <summary>
    /// The outcome written in the report at <paramref name="reportPath"/> by a run of the game that
    /// exited with <paramref name="exitCode"/>: the first level at <paramref name="buildIndex"/>
    /// that was won or lost. <paramref name="detail"/> (the run's last words) goes into a failure.
    /// </summary>
    public static RunOutcome FromReport(string reportPath, int buildIndex, int exitCode, string? detail = null)
    {
        var suffix = string.IsNullOrWhiteSpace(detail) ? "" : $": {detail.Trim()}";
        if (exitCode != 0) return Fail($"the game exited with {exitCode}{suffix}");
        if (!File.Exists(reportPath)) return Fail($"the game wrote no report{suffix}");
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(reportPath));
            foreach (var level in json.RootElement.GetProperty("levels").EnumerateArray())
            {
                if (level.GetProperty("buildIndex").GetInt32() != buildIndex) continue;
                var outcome = level.GetProperty("outcome").GetString();
                if (outcome is not ("won" or "lost"))
                    return new RunOutcome(null, false, BalanceRun.SecondsLimit, 0, NoDamage) { Stuck = true };
                var damage = new Dictionary<string, double>(StringComparer.Ordinal);
                if (level.TryGetProperty("damageBy", out var by) && by.ValueKind == JsonValueKind.Object)
                    foreach (var source in by.EnumerateObject()) damage[source.Name] = source.Value.GetDouble();
                var health = level.TryGetProperty("health", out var h) && h.ValueKind == JsonValueKind.Number ? h.GetDouble() : 0;
                var won = outcome == "won";
                var quiet = level.TryGetProperty("longestQuietSeconds", out var q) && q.ValueKind == JsonValueKind.Number ? q.GetDouble() : 0;
                return new RunOutcome(null, won, level.GetProperty("gameSeconds").GetDouble(), won ? Math.Max(0, health) : 0, damage, quiet);
            }
            return Fail($"the report names no play of build index {buildIndex}");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            return Fail($"the report could not be read: {e.Message}");
        }
    }
}
