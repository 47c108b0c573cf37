/*
 * Feeds level JSON to the reader and checks both the data it returns and the errors it throws. One
 * good text serves as the base, and the failure tests each change a small piece of it to trigger a
 * known complaint. Errors carry the file, the path of the field and the problem, and the reader
 * gathers them all before throwing. The shipped level files are read as well, to check their
 * themes.
 */
using TractorSiege.Game.Content.Levels;

namespace TractorSiege.Game.Tests.Content;

public class LevelReaderTests
{
    /// <summary>
    /// The tests below edit this text by exact match, so even a change of spacing can break them.
    /// Its ground has a gap from z 40 to 46, bridged only by a strip 6 wide around x -4, which
    /// covers x -7 to -1.
    /// </summary>
    private const string Good = """
        {
          "name": "Meadow",
          "endZ": 90,
          "markers": 2,
          "ground": [ { "from": -10, "to": 40 }, { "from": 46, "to": 100, "rise": 2 }, { "from": 38, "to": 48, "x": -4, "width": 6 } ],
          "towers": [ { "x": 2, "z": 25, "health": 60, "floors": 3, "enemies": 2, "checkpoint": true } ],
          "shooters": [ { "kind": "spear", "x": -3, "z": 60, "fireRate": [2, 2] } ],
          "runners": [ { "z": 70, "count": 2 } ],
          "cars": [ { "x": 8, "z": 80 } ],
          "scenery": [ { "kind": "windmill", "x": -12, "z": 30, "scale": 1.5 } ]
        }
        """;

    [Fact]
    public void GoodFile_ReadsEveryField_WithDefaultsForTheRest()
    {
        var level = LevelReader.Read(Good, "meadow.json");
        Assert.Equal("Meadow", level.Name);
        Assert.Equal(90f, level.EndZ);
        Assert.Equal(3, level.Ground.Count);
        // The first segment gives no width, so 14 is the default.
        Assert.Equal(14f, level.Ground[0].Width);
        Assert.Equal(new TowerPlacement(2, 25, 60, 3, 2, true), level.Towers[0]);
        Assert.Equal(ShooterKind.Spear, level.Shooters[0].Kind);
        Assert.Equal((2f, 2f), (level.Shooters[0].FireRateMin, level.Shooters[0].FireRateMax));
        Assert.Equal(2, level.Runners[0].Count);
        Assert.Equal(SceneryKind.Windmill, level.Scenery[0].Kind);
        // A list missing from the file is read as empty, not null.
        Assert.Empty(level.Helicopters);
        Assert.Equal("meadow", level.Theme);
        // Without a theme the reader falls back to meadow, and a given name is accepted in any
        // case but stored in lower case.
        Assert.Equal("winter", LevelReader.Read(Good.Replace("\"endZ\": 90,", "\"endZ\": 90, \"theme\": \"Winter\","), "meadow.json").Theme);
    }

    [Fact]
    public void ShippedLevels_EachNameAKnownTheme_AndTheyShareOutTheThemes()
    {
        var files = LevelFiles.Shipped();
        Assert.NotEmpty(files);
        var used = new HashSet<string>();
        // The tutorial file is not among the shipped list as used here, so it is added for the
        // check.
        foreach (var file in files.Append(LevelFiles.TutorialFile))
        {
            // The raw text is searched because the reader fills in a default: a file that forgot
            // its theme would otherwise pass as meadow.
            Assert.Contains("\"theme\"", File.ReadAllText(file));
            var theme = LevelReader.ReadFile(file).Theme;
            Assert.NotNull(TractorSiege.Game.Content.LevelThemes.Find(theme));
            used.Add(theme);
        }
        // Every theme the game has is seen somewhere in the shipped levels.
        Assert.Equal(TractorSiege.Game.Content.LevelThemes.All.Select(t => t.Name).Order(), used.Order());
    }

    /// <summary>
    /// The hole cases follow from the ground above: z 43 lies in the gap and x 2 is off the strip,
    /// x 9 is past the edge at 7, and an end at 105 is beyond the last ground at 100.
    /// </summary>
    [Theory]
    // replace this text of the good file, with this, and expect an error at this path saying this
    [InlineData("\"endZ\": 90,", "", "endZ", "is missing")]
    [InlineData("\"health\": 60", "\"health\": -5", "towers[0].health", "between 1 and")]
    [InlineData("\"health\": 60", "\"health\": \"NaN\"", "towers[0].health", "must be a number, not the string \"NaN\"")]
    [InlineData("\"floors\": 3", "\"floors\": 2.5", "towers[0].floors", "whole number")]
    [InlineData("\"checkpoint\": true", "\"checkpoint\": \"yes\"", "towers[0].checkpoint", "true or false")]
    [InlineData("\"kind\": \"spear\"", "\"kind\": \"laser\"", "shooters[0].kind", "must be one of")]
    [InlineData("\"fireRate\": [2, 2]", "\"fireRate\": [3, 2]", "shooters[0].fireRate", "not be above the second")]
    [InlineData("\"count\": 2", "\"count\": 2, \"speed\": 9", "runners[0].speed", "is not a known field")]
    [InlineData("\"markers\": 2,", "\"markers\": 0,", "markers", "1 checkpoint towers but only 0 markers")]
    [InlineData("\"z\": 25,", "\"z\": 43,", "towers[0].z", "over a hole")]
    [InlineData("\"x\": 2, \"z\": 25,", "\"x\": 9, \"z\": 25,", "towers[0].z", "over a hole")]
    [InlineData("\"endZ\": 90,", "\"endZ\": 105,", "endZ", "not over any ground")]
    [InlineData("{ \"from\": 46, \"to\": 100, \"rise\": 2 }", "{ \"from\": 46, \"to\": 46 }", "ground[1].to", "must be beyond from")]
    [InlineData("\"name\": \"Meadow\",", "\"name\": \"Meadow\", \"bonus\": 1,", "bonus", "is not a known field")]
    [InlineData("\"ground\": [", "\"ground\": 5, \"x\": [", "ground", "must be a list")]
    [InlineData("\"name\": \"Meadow\",", "\"name\": \"Meadow\", \"theme\": \"jungle\",", "theme", "must be one of \"meadow\", \"autumn\", \"desert\", \"winter\", \"dusk\", not \"jungle\"")]
    [InlineData("\"name\": \"Meadow\",", "\"name\": \"Meadow\", \"theme\": 3,", "theme", "must be a string")]
    public void BrokenFile_NamesFilePathAndProblem(string find, string replace, string path, string problem)
    {
        // Replace returns the text unchanged when nothing matches, so this catches a stale row
        // before it turns into a puzzling missing exception.
        Assert.Contains(find, Good);
        var e = Assert.Throws<LevelFileException>(() => LevelReader.Read(Good.Replace(find, replace), "meadow.json"));
        // Looks for one matching error among possibly several, since a single edit can cause more:
        // turning ground into a number also leaves a stray x field and no ground under the towers.
        Assert.Contains(e.Errors, error => error.File == "meadow.json" && error.Path == path && error.Problem.Contains(problem));
    }

    [Fact]
    public void NotJson_OrNotAnObject_IsOneClearError()
    {
        var e = Assert.Throws<LevelFileException>(() => LevelReader.Read("{ \"endZ\": 90, ", "cut.json"));
        // The text is cut off after a comma; Single also makes sure that no follow-up errors about
        // missing fields are added.
        Assert.Contains("is not valid JSON", Assert.Single(e.Errors).Problem);
        var array = Assert.Throws<LevelFileException>(() => LevelReader.Read("[]", "list.json"));
        Assert.Equal("must be a JSON object", Assert.Single(array.Errors).Problem);
    }

    [Fact]
    public void EveryProblem_IsReported_NotJustTheFirst()
    {
        var broken = Good.Replace("\"health\": 60", "\"health\": -1").Replace("\"count\": 2", "\"count\": 99");
        var e = Assert.Throws<LevelFileException>(() => LevelReader.Read(broken, "meadow.json"));
        // Compares the whole sequence, so the order counts too: towers are reported before
        // runners, and nothing else may appear.
        Assert.Equal(new[] { "towers[0].health", "runners[0].count" }, e.Errors.Select(x => x.Path));
        Assert.Contains("meadow.json: towers[0].health:", e.Message);
    }
}
