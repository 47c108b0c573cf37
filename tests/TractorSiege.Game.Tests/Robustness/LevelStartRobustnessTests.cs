using TractorSiege.Game.Content.Levels;

namespace TractorSiege.Game.Tests.Robustness;

/// <summary>
/// Levels every other check lets through that still cannot be played from their start: an end line
/// the tractor appears on, or a start buried under towers, enemies or scenery. Each is refused
/// naming the field; a start with room to spare is not.
/// </summary>
public sealed class LevelStartRobustnessTests
{
    private const string Ground = """ "ground": [ { "from": -15, "to": 80 } ] """;

    public static TheoryData<string, string, string, string> Starts => new()
    {
        // case, the level's other fields, the field named ("" when it is accepted), part of the problem
        { "end line on the start", """ "endZ": 1 """, "endZ", "at least 4 m ahead of the start" },
        { "end line within a stop from full speed", """ "startZ": 10, "endZ": 13.9 """, "endZ", "at least 4 m ahead" },
        { "end line a stop ahead", """ "startZ": 10, "endZ": 14 """, "", "" },
        { "24 towers on the start", """ "endZ": 60, "towers": [ """ + string.Join(", ", Enumerable.Repeat("""{ "z": 0 }""", 24)) + " ]", "towers[0]", "stands on the tractor's start" },
        { "a tower beside the start", """ "endZ": 60, "towers": [ { "x": 2, "z": 0.5 } ] """, "towers[0]", "stands on the tractor's start" },
        { "a tower a road's width away", """ "endZ": 60, "towers": [ { "x": 3, "z": 0 } ] """, "", "" },
        { "a cannon on the start", """ "endZ": 60, "shooters": [ { "kind": "cannon", "z": 1, "range": 20 } ] """, "shooters[0]", "stands on the tractor's start" },
        { "a tree on the start", """ "endZ": 60, "scenery": [ { "kind": "tree", "x": 0.5, "z": 0 } ] """, "scenery[0]", "tree at (0.5, 0)" },
        { "a cloud over the start", """ "endZ": 60, "scenery": [ { "kind": "cloud", "z": 0 } ] """, "", "" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Start_IsRefusedWhenItCannotBePlayed_NamingTheField(string name, string fields, string path, string problem)
    {
        var json = "{" + fields + ", " + Ground + "}";
        if (path.Length == 0)
        {
            LevelReader.Read(json, "level.json");
            return;
        }
        var e = Assert.Throws<LevelFileException>(() => LevelReader.Read(json, "level.json"));
        Assert.True(e.Errors.Any(error => error.Path == path && error.Problem.Contains(problem)), $"{name}: {string.Join(" | ", e.Errors)}");
    }

    [Fact]
    public void ShippedLevels_AllLeaveTheirStartPlayable()
    {
        var (files, errors) = LevelFiles.Check(LevelFiles.ShippedFolder);
        Assert.True(files >= 10);
        Assert.Empty(errors);
        LevelReader.ReadFile(LevelFiles.TutorialFile);
    }
}
