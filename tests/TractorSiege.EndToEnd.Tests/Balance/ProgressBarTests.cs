/*
 * Feeds a progress bar a series of finished runs, one of them failed, and checks the text it
 * writes. Show does the reporting for both tests, which differ in whether the output counts as a
 * terminal.
 */
using TractorSiege.Lab;

namespace TractorSiege.EndToEnd.Tests.Balance;

public sealed class ProgressBarTests
{
    /// <summary>
    /// The messages name the second number, level 3, and not the build index 4.
    /// </summary>
    private static readonly BalanceRun Run = new(new BalanceLevel(4, 3), 7, 0.5f);

    private static string Show(bool interactive, int total, int failAt)
    {
        var output = new StringWriter();
        var bar = new ProgressBar(output, total, interactive);
        for (var done = 1; done <= total; done++)
            bar.Report(done, Run, done == failAt ? RunOutcome.Fail("the game exited with 1") : new RunOutcome(null, true, 30, 100, new Dictionary<string, double>()));
        return output.ToString();
    }

    [Fact]
    public void WithoutATerminal_PlainLinesAtEachTenth_AndEveryFailureNamedWithItsSeed()
    {
        var lines = Show(interactive: false, total: 40, failAt: 13).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.DoesNotContain(lines, l => l.Contains('\r'));
        Assert.Contains("balance: level 3 skill 0.5 seed 7 failed: the game exited with 1", lines);
        var progress = lines.Where(l => l.Contains("runs done")).Select(l => l.Split(' ')[1]).ToArray();
        // A tenth of 40 is 4. The failure at 13 falls between two steps and must not add a
        // progress line.
        Assert.Equal(["4/40", "8/40", "12/40", "16/40", "20/40", "24/40", "28/40", "32/40", "36/40", "40/40"], progress);
    }

    [Fact]
    public void OnATerminal_TheBarIsRedrawnInPlace_AndEndsWithANewLine()
    {
        var text = Show(interactive: true, total: 3, failAt: 2);

        // The bar is 30 cells wide, so one run of three fills 10.
        Assert.Contains("\r[##########....................] 1/3 runs", text);
        Assert.Contains("\r[##############################] 3/3 runs", text);
        // The escape code clears the bar's line first, or its tail would show behind the message.
        Assert.Contains("\r\x1b[Kbalance: level 3 skill 0.5 seed 7 failed", text);
        Assert.EndsWith("\n", text);
        // Redraws use a carriage return, so splitting on new lines leaves just one piece without a
        // failure.
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.Contains("failed"));
    }
}
