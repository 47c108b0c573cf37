using System.Diagnostics;
using TractorSiege.EndToEnd.Tests.Desktop;

namespace TractorSiege.EndToEnd.Tests.Robustness;

/// <summary>
/// A run that goes well prints nothing on standard error: informational lines (the analytics
/// start-up, design events) go to the log file and, with --verbose, to standard error too; in the
/// window the sound library's own chatter is silenced and the game says what matters in its line.
/// </summary>
public sealed class QuietStartTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-quiet-{Guid.NewGuid():N}");

    public QuietStartTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private (int Code, string Errors) Run(params string[] args)
    {
        return ExecutableRun.Play([.. args, "--data-dir", dir]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GoodRun_IsSilentOnStandardError_UnlessVerbose(bool verbose)
    {
        string[] args = ["--headless", "--autoplay", "--autoplay-shop", "--levels", "1"];
        var (code, errors) = Run(verbose ? [.. args, "--verbose"] : args);
        Assert.True(code == 0, errors);
        if (verbose)
        {
            Assert.Contains("Usage analytics records to the local event log only", errors);
            Assert.Contains("[Analysis Event]", errors);
        }
        else Assert.Equal("", errors);
        // Either way the log file has them.
        var logged = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.Contains("Usage analytics records to the local event log only", logged);
        Assert.Contains("[Analysis Event]", logged);
    }

    [WindowFact]
    public void WindowRun_LeavesTheSoundLibrarysMessagesOut()
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "TractorSiege.dll"), "--frames", "20", "--data-dir", dir])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));
        Assert.Equal(0, process.ExitCode);
        // At most the game's own line about the sound device; nothing of the libraries' (ALSA, the window library's INFO lines).
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length <= 1, error);
        Assert.All(lines, l => Assert.StartsWith("warning: No sound device", l));
    }
}
