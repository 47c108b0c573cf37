using System.Text.Json;
using TractorSiege.Engine.Storage;

namespace TractorSiege.EndToEnd.Tests.Robustness;

/// <summary>
/// Saved stores the game could not have written: a balance below zero starts from 0 with one
/// warning (a sound one is kept as it is, without a word), and a folder at the store's path is
/// named as a folder and left alone.
/// </summary>
public sealed class SavedStoreRobustnessTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-saved-{Guid.NewGuid():N}");
    private string Store => Path.Combine(dir, FilePrefStore.FileName);

    public SavedStoreRobustnessTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private (int Code, string Errors) Run(params string[] args)
    {
        return ExecutableRun.Play([.. args, "--data-dir", dir]);
    }

    [Theory]
    [InlineData(-500, 0, true)]
    [InlineData(int.MinValue, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(650, 650, false)]
    public void SavedCash_BelowZero_StartsFrom0_WithOneWarning(int stored, int after, bool warned)
    {
        File.WriteAllText(Store, $$"""{"Cash": {{stored}}, "FINISHED_TUTORIAL": 1, "LEVEL_INDEX": 2, "CURRENT_LEVEL": 1}""");
        var (code, errors) = Run("--headless", "--frames", "60");
        Assert.True(code == 0, errors);
        using var json = JsonDocument.Parse(File.ReadAllText(Store));
        Assert.Equal(after, json.RootElement.GetProperty("Cash").GetInt32());
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (warned) Assert.Contains($"The saved balance of 'Cash' was {stored}; it starts from 0.", Assert.Single(lines));
        else Assert.Empty(lines);
    }

    [Fact]
    public void FolderAtTheStoresPath_IsNamedAsAFolder_AndLeftAlone()
    {
        Directory.CreateDirectory(Store);
        File.WriteAllText(Path.Combine(Store, "inside"), "kept");
        var (code, errors) = Run("--headless", "--frames", "60");
        Assert.Equal(0, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"The preferences store {Store} is a folder, not a file", line);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(Store, "inside")));
    }
}
