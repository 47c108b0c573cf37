/*
 * Checks how a finished game's exit code and report file become a run's outcome. Each row wraps
 * its levels in a small report, writes it to a temp file of its own, and has RunOutcome.FromReport
 * look for build index 2 in it. The result is flattened into one line of text, so a single
 * expected string covers wins, losses, stuck runs and failures.
 */
using TractorSiege.Lab;

namespace TractorSiege.EndToEnd.Tests.Balance;

public sealed class RunOutcomeTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), $"ts-outcome-{Guid.NewGuid():N}.json");

    /// <summary>
    /// File.Delete passes over a file that is not there, as in the row that writes no report.
    /// </summary>
    public void Dispose() => File.Delete(file);

    private static string Report(string levels) => $$"""{ "frames": 10, "levels": [ {{levels}} ] }""";

    [Theory]
    // The first play of the asked build index counts, its health and damage read.
    [InlineData(0, """{ "buildIndex": 2, "outcome": "won", "gameSeconds": 31.5, "health": 64, "damageBy": { "sword": 36 }, "longestQuietSeconds": 7.25 }, { "buildIndex": 3, "outcome": "unfinished", "gameSeconds": 0 }""", "won 31.5 s health 64 quiet 7.25 sword=36")]
    [InlineData(0, """{ "buildIndex": 1, "outcome": "won", "gameSeconds": 9 }, { "buildIndex": 2, "outcome": "lost", "gameSeconds": 12, "health": -20, "damageBy": { "cannon shell": 60, "spear": 60 } }""", "lost 12 s health 0 quiet 0 cannon shell=60 spear=60")]
    [InlineData(0, """{ "buildIndex": 2, "outcome": "unfinished", "gameSeconds": 600 }""", "stuck: lost 600 s health 0")]
    [InlineData(0, """{ "buildIndex": 5, "outcome": "won", "gameSeconds": 20 }""", "failed: the report names no play of build index 2")]
    [InlineData(1, """{ "buildIndex": 2, "outcome": "won", "gameSeconds": 20 }""", "failed: the game exited with 1")]
    [InlineData(0, null, "failed: the game wrote no report")]
    [InlineData(0, "{ broken", "failed: the report could not be read")]
    public void FromReport_ReadsTheLevelsEnd_OrSaysWhyTheRunFailed(int exitCode, string? levels, string expected)
    {
        // Null leaves no file at all, while "{ broken" leaves one that is not valid JSON: two
        // different failures.
        if (levels is not null) File.WriteAllText(file, Report(levels));

        var outcome = RunOutcome.FromReport(file, 2, exitCode);

        var text = outcome.Failed
            ? $"failed: {outcome.Failure}"
            : (outcome.Stuck ? "stuck: " : "") + $"{(outcome.Won ? "won" : "lost")} {outcome.Seconds} s health {outcome.HealthLeft} quiet {outcome.QuietSeconds} " +
              string.Join(" ", outcome.DamageBy.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
        // Only the start is compared, so a row may leave out the tail: the stuck row stops before
        // the quiet time and damage.
        Assert.StartsWith(expected, text.TrimEnd());
    }
}
