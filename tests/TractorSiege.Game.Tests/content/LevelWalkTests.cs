/*
 * Gives LevelReader small made-up roads and checks which ones its walk refuses, with the field and
 * spot it names. Refused levels must throw LevelFileException with a matching error, while
 * accepted ones only have to be read without throwing. The shipped files go through the same
 * check.
 */
using System.Text;
using TractorSiege.Game.Content.Levels;

namespace TractorSiege.Game.Tests.Content;

/// <summary>
/// The level check's walks: a level the tractor cannot cross is refused, and so is one with a
/// pocket a tractor heading for the end line drives into and cannot leave without backing up.
/// </summary>
public sealed class LevelWalkTests
{
    private static LevelData Read(string json) => LevelReader.Read(Encoding.UTF8.GetBytes(json), "made.json");

    /// <summary>
    /// In the first case the road beyond z = 30 spans x = 0 to 7, so a tractor at x = -4 has no
    /// ground ahead and the tower at x = 0 bars the way right. In the second, the prong spans x =
    /// -7 to -2 and stops at z = 40, just past the reported halt.
    /// </summary>
    public static TheoryData<string, string, string, string> Refused => new()
    {
        // case, level, field path, part of the problem
        {
            "a tower against the road's edge where it narrows (as Battle 10 had)",
            """{ "endZ": 60, "ground": [ { "from": -5, "to": 30 }, { "from": 30, "to": 70, "x": 3.5, "width": 7 } ], "towers": [ { "x": 0, "z": 28 } ] }""",
            "towers[0]", "wedges at x = -4, z = 29.5: ahead is no ground, and this tower (x = 0, z = 28)"
        },
        {
            "a dead-end prong of ground beside the way on",
            """{ "endZ": 60, "ground": [ { "from": -5, "to": 30 }, { "from": 30, "to": 40, "x": -4.5, "width": 5 }, { "from": 30, "to": 70, "x": 4.5, "width": 5 } ] }""",
            "ground", "wedges at x = -4.5, z = 39.5: ahead and to both sides the ground narrows"
        },
        {
            "a tower filling a narrow bridge",
            """{ "endZ": 60, "ground": [ { "from": -5, "to": 30 }, { "from": 30, "to": 40, "width": 3 }, { "from": 40, "to": 70 } ], "towers": [ { "z": 35 } ] }""",
            "ground", "the towers leave no gap as wide as the tractor"
        },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Level_WithAWedgeOrNoWayPastATower_IsRefusedNamingTheSpot(string name, string json, string path, string problem)
    {
        var e = Assert.Throws<LevelFileException>(() => Read(json));
        // One error has to match both path and text; other errors may stand beside it.
        Assert.True(e.Errors.Any(error => error.Path == path && error.Problem.Contains(problem)), $"{name}: {string.Join(" | ", e.Errors)}");
    }

    /// <summary>
    /// The first road is the refused one with its tower moved back from z = 28 to 24, which leaves
    /// a way to the side before the road narrows.
    /// </summary>
    [Theory]
    [InlineData("""{ "endZ": 60, "ground": [ { "from": -5, "to": 30 }, { "from": 30, "to": 70, "x": 3.5, "width": 7 } ], "towers": [ { "x": 0, "z": 24 } ] }""")]
    [InlineData("""{ "endZ": 60, "ground": [ { "from": -5, "to": 30 }, { "from": 28, "to": 36, "x": -4, "width": 5 }, { "from": 34, "to": 70 } ], "towers": [ { "x": 3, "z": 45 } ] }""")]
    public void Level_WhereEveryHaltHasAWayOnToTheSide_IsRead(string json) => Assert.NotNull(Read(json));

    [Fact]
    public void ShippedLevels_AndTheTutorial_HaveNoWedge()
    {
        // ReadFile throws on a refused level, so reaching the end of the loop is the pass.
        foreach (var file in LevelFiles.Shipped().Append(LevelFiles.TutorialFile))
            LevelReader.ReadFile(file);
    }
}
