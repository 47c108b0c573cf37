/*
 * Runs the level generator through Program.Main and examines the files it leaves. Generate writes
 * four levels into a named subfolder and returns their contents, which the test compares between
 * equal and different seeds. It then reads the first folder again to check the names, the validity
 * and the growing length of the levels.
 */
using TractorSiege.Game.Content.Levels;

namespace TractorSiege.EndToEnd.Tests.Balance;

public sealed class GenerateLevelsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ts-generate-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Only the generator makes this folder, so it may be missing if a run stopped early.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string[] Generate(string name, int seed)
    {
        var dir = Path.Combine(folder, name);
        var output = new StringWriter();
        var before = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = Program.Main(["--generate-levels", "4", "--out", dir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)]); }
        finally { Console.SetOut(before); }
        Assert.Equal(0, code);
        Assert.Contains("4 level files written", output.ToString());
        // GetFiles promises no order, so the names are sorted before reading. Only the contents
        // are returned, so folders with different names can be compared.
        return Directory.GetFiles(dir).Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();
    }

    [Fact]
    public void TheSameSeed_WritesTheSameFiles_EachPassingTheCheck_InRisingDifficulty()
    {
        var first = Generate("a", 7);

        Assert.Equal(first, Generate("b", 7));
        Assert.NotEqual(first, Generate("c", 8));
        Assert.Equal(["generated-001.json", "generated-002.json", "generated-003.json", "generated-004.json"],
            Directory.GetFiles(Path.Combine(folder, "a")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var (files, errors) = LevelFiles.Check(Path.Combine(folder, "a"));
        Assert.Equal(4, files);
        Assert.Empty(errors);
        var lengths = Directory.GetFiles(Path.Combine(folder, "a")).Order(StringComparer.Ordinal).Select(f => LevelReader.ReadFile(f).EndZ).ToArray();
        // Compares just the first and last level, which leaves room for small dips between them.
        Assert.True(lengths[3] > lengths[0] + 100, string.Join(", ", lengths));
    }
}
