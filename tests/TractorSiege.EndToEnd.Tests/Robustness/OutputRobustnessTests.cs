using System.Diagnostics;

namespace TractorSiege.EndToEnd.Tests.Robustness;

/// <summary>
/// Outputs that cannot be written: a path that can be judged before the run is a bad argument
/// (exit 2, one line, nothing played); a standard output or error that is closed or full ends the
/// run with exit 1 and no trace; a file that fails as it is written is one line and exit 1.
/// </summary>
public sealed class OutputRobustnessTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-outputs-{Guid.NewGuid():N}");

    public OutputRobustnessTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private (int Code, string Errors) Run(params string[] args)
    {
        return ExecutableRun.Play([.. args, "--data-dir", Path.Combine(dir, "data")]);
    }

    public static TheoryData<string, string, string> BadPaths => new()
    {
        // flag, path ({dir} is a folder), part of the one line
        { "--report", "", "--report needs a file name" },
        { "--report", "{dir}", "is a folder" },
        { "--report", "{dir}/missing/report.json", "the folder {dir}/missing does not exist" },
        { "--report", "{dir}/file/report.json", "{dir}/file is a file, not a folder" },
        { "--audio-out", "{dir}/missing/mix.wav", "does not exist" },
        { "--record", "{dir}", "is a folder" },
        { "--record", "{dir}/missing/run.tsrec", "does not exist" },
        { "--screenshot", "{dir}/missing/shot.png", "does not exist" },
        { "--level-file", "", "--level-file needs a file name" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void OutputPathThatCannotBeWritten_IsABadArgument_BeforeTheRun(string flag, string path, string line)
    {
        File.WriteAllText(Path.Combine(dir, "file"), "");
        var (code, errors) = Run("--headless", "--frames", "100000", flag, path.Replace("{dir}", dir));
        Assert.Equal(2, code);
        Assert.Contains(line.Replace("{dir}", dir), Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.False(File.Exists(Path.Combine(dir, "data", "log.txt")), "the run was played");
    }

    [Fact]
    public void RecordingOnAFullDisk_IsOneLine_AndExit1()
    {
        var (code, errors) = Run("--headless", "--frames", "300", "--record", "/dev/full");
        Assert.Equal(1, code);
        Assert.Contains("The input recording stopped", Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    public static TheoryData<string, string> ClosedStreams => new()
    {
        // arguments, what standard output or error is
        { "--help", ">&-" },
        { "--help", ">/dev/full" },
        { "--version", ">&-" },
        { "--check-levels", ">&-" },
        { "--headless --frames 30 --report -", ">&-" },
        { "--headless --frames 30 --report -", ">/dev/full" },
        { "--headless --level 999", "2>&-" },
        { "--no-such-flag", "2>/dev/full" },
    };

    [Theory]
    [MemberData(nameof(ClosedStreams))]
    public async Task ClosedOrFullStandardStream_EndsTheRunWith1_AndNoTrace(string arguments, string redirect)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "TractorSiege.dll");
        var data = Path.Combine(dir, "data");
        // The shell closes or redirects the stream; standard error, when it is not the one, is read here through the pipe of standard output.
        var script = redirect.StartsWith('2')
            ? $"exec dotnet '{game}' {arguments} --data-dir '{data}' {redirect}"
            : $"exec dotnet '{game}' {arguments} --data-dir '{data}' 2>&1 {redirect}";
        var start = new ProcessStartInfo("/bin/sh", ["-c", script]) { RedirectStandardError = true, RedirectStandardOutput = true };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = await process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000));
        Assert.Equal(1, process.ExitCode);
        var said = await output + error;
        Assert.DoesNotContain("Unhandled exception", said);
        Assert.DoesNotContain("   at ", said);
        Assert.True(said.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 1, said);
    }
}
