using System.Diagnostics;

namespace TractorSiege.Lab;

/// <summary>
/// Plays each run in a child process of the game: any number at once, and a run that crashes or
/// hangs takes only itself down. Thread-safe.
/// </summary>
internal sealed class ProcessRunner : IBalanceRunner
{
    /// <summary>Wall-clock seconds after which a child that has not exited is killed and its run failed.</summary>
    public const int WallSecondsLimit = 600;

    private readonly ILabHost host;
    private readonly string program;
    private readonly string[] prefix;

    /// <summary>Runs the game found beside this program (its launcher, or its assembly through dotnet).</summary>
    public ProcessRunner(ILabHost host)
    {
        this.host = host;
        var folder = AppContext.BaseDirectory;
        var launcher = Path.Combine(folder, OperatingSystem.IsWindows() ? "TractorSiege.exe" : "TractorSiege");
        if (File.Exists(launcher))
        {
            program = launcher;
            prefix = [];
        }
        else
        {
            program = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } dotnetHost ? dotnetHost : "dotnet";
            prefix = ["exec", Path.Combine(folder, "TractorSiege.dll")];
        }
    }

    public RunOutcome Play(BalanceRun run)
    {
        using var scratch = new RunScratch(run, host);
        var start = new ProcessStartInfo(program)
        {
            // A child on the terminal's input would set the terminal's modes and write over the progress bar.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in prefix) start.ArgumentList.Add(arg);
        foreach (var arg in run.Arguments(scratch.DataDir, scratch.Report)) start.ArgumentList.Add(arg);

        var lastError = "";
        Process? child;
        try { child = Process.Start(start); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return RunOutcome.Fail($"the game could not be started: {e.Message}");
        }
        if (child is null) return RunOutcome.Fail("the game could not be started");
        using (child)
        {
            // Drain both streams so a chatty child never blocks; keep the last error line for the table.
            child.OutputDataReceived += (_, _) => { };
            child.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) lastError = e.Data; };
            child.StandardInput.Close();
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            if (!child.WaitForExit(TimeSpan.FromSeconds(WallSecondsLimit)))
            {
                try { child.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { } // it exited meanwhile
                return RunOutcome.Fail($"the game did not exit within {WallSecondsLimit} s");
            }
            child.WaitForExit(); // flushes the stream readers
            return RunOutcome.FromReport(scratch.Report, run.Level.BuildIndex, child.ExitCode, lastError);
        }
    }
}
