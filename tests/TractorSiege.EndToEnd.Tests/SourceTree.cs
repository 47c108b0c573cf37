namespace TractorSiege.EndToEnd.Tests;

/// <summary>Finds the checked-out source tree from the test's output folder, for tests that read its docs.</summary>
internal static class SourceTree
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "TractorSiege.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException($"No TractorSiege.slnx above {AppContext.BaseDirectory}.");
        }
    }
}
