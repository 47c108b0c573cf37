namespace TractorSiege.Lab;

/// <summary>A run's own folder for its saved data (prepared for the run) and report, removed when the run is done.</summary>
internal sealed class RunScratch : IDisposable
{
    public RunScratch(BalanceRun run, ILabHost host)
    {
        Folder = Path.Combine(Path.GetTempPath(), $"tractor-siege-balance-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Folder);
        run.PrepareData(DataDir, host);
    }

    public string Folder { get; }

    public string DataDir => Path.Combine(Folder, "data");

    public string Report => Path.Combine(Folder, "report.json");

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a leftover in the temp folder harms nothing
    }
}
