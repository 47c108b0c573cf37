using System.Globalization;

namespace TractorSiege.Lab;

/// <summary>
/// The balance run's progress on standard error: a bar redrawn in place on a terminal, or a plain
/// line at every tenth of the way (and at each failed run) when standard error is a file or a pipe.
/// </summary>
internal sealed class ProgressBar(TextWriter output, int total, bool interactive)
{
    private const int Width = 30;
    private readonly DateTime started = DateTime.UtcNow;
    private int lastTenth;

    public static ProgressBar ForStandardError(int total) => new(Console.Error, total, !Console.IsErrorRedirected);

    /// <summary>Shows that <paramref name="done"/> of the runs have ended, the last being <paramref name="run"/>.</summary>
    public void Report(int done, BalanceRun run, RunOutcome outcome)
    {
        if (outcome.Failed)
        {
            if (interactive) output.Write("\r\x1b[K");
            output.WriteLine($"balance: {run} failed: {outcome.Failure}");
        }
        var elapsed = (DateTime.UtcNow - started).TotalSeconds;
        var left = done == 0 || done == total ? "" : string.Create(CultureInfo.InvariantCulture, $", about {elapsed / done * (total - done):0} s left");
        if (interactive)
        {
            var filled = total == 0 ? Width : done * Width / total;
            output.Write(string.Create(CultureInfo.InvariantCulture,
                $"\r[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total} runs, {elapsed:0} s{left}  "));
            if (done == total) output.WriteLine();
        }
        else
        {
            var tenth = total == 0 ? 10 : done * 10 / total;
            if (tenth == lastTenth && done != total) return;
            lastTenth = tenth;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance: {done}/{total} runs done, {elapsed:0} s{left}"));
        }
        output.Flush();
    }
}
