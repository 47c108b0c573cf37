/*
 * Starts the built game as a child process and checks which assemblies it loaded. A startup hook
 * and an environment variable carry the request into the child, and the list is read from a file
 * after it exits.
 */
using System.Diagnostics;

namespace TractorSiege.EndToEnd.Tests.Balance;

/// <summary>The lab is its own assembly: a player's run never loads it, a lab command does.</summary>
public sealed class LabLoadingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ts-lab-load-{Guid.NewGuid():N}");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("--headless --autoplay --levels 1 --frames 120 --no-analytics", 0, false)]
    [InlineData("--balance --shard 0/2", 2, true)]
    public async Task TheLabAssembly_IsLoadedOnlyForTheLabsCommands(string args, int exitCode, bool loaded)
    {
        Directory.CreateDirectory(folder);
        var list = Path.Combine(folder, "loaded.txt");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TractorSiege.dll"));
        foreach (var arg in args.Split(' ')) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(folder, "data"));
        // The runtime loads the assembly named here and runs its startup hook before the program's
        // own Main.
        start.Environment["DOTNET_STARTUP_HOOKS"] = typeof(LabLoadingTests).Assembly.Location;
        start.Environment["TS_LOADED_ASSEMBLIES"] = list;

        using var child = Process.Start(start)!;
        // Both streams are read at the same time, since a child blocks once a pipe nobody reads is
        // full.
        var output = child.StandardOutput.ReadToEndAsync();
        var error = await child.StandardError.ReadToEndAsync();
        await output;
        await child.WaitForExitAsync();

        Assert.True(exitCode == child.ExitCode, error);
        var names = File.ReadAllLines(list);
        // This name is expected in both cases, so an empty list cannot pass as proof that the lab
        // stayed out.
        Assert.Contains("TractorSiege.Game", names);
        Assert.Equal(loaded, names.Contains("TractorSiege.Lab"));
    }
}
