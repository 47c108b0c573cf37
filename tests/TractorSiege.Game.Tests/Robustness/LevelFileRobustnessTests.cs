/*
 * Feeds damaged, oversized and odd level files to the level reader and checks that they are
 * refused with a LevelFileException whose errors name the field and the problem. Some inputs are
 * written out in full; others start from a shipped level that Edit changes in memory. Tests that
 * need a real path write into a temporary folder of their own, while the rest pass bytes straight
 * to LevelReader.Read. The last test mutates the shipped levels at random, to reach faults that
 * nobody listed by hand.
 */
using System.Text;
using System.Text.Json.Nodes;
using TractorSiege.Game.Content.Levels;

namespace TractorSiege.Game.Tests.Robustness;

/// <summary>Hostile and broken level files: each gives clear lines through the reader's own error, never another exception.</summary>
public sealed class LevelFileRobustnessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder, created in
    /// the constructor and deleted in Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-levels-{Guid.NewGuid():N}");

    public LevelFileRobustnessTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static string Shipped(string name) => File.ReadAllText(Path.Combine(LevelFiles.ShippedFolder, name));

    /// <summary>
    /// Returns the changed level as text and leaves the shipped file as it is. The file's root must
    /// be a JSON object, or AsObject throws.
    /// </summary>
    private static string Edit(string name, Action<JsonObject> change)
    {
        var level = JsonNode.Parse(Shipped(name))!.AsObject();
        change(level);
        return level.ToJsonString();
    }

    /// <summary>
    /// The item function must return a new node on each call, because a JsonNode can have only one
    /// parent and Add throws for one that already has another.
    /// </summary>
    private static JsonArray Many(int count, Func<int, JsonNode> item)
    {
        var list = new JsonArray();
        for (var i = 0; i < count; i++) list.Add(item(i));
        return list;
    }

    public static TheoryData<string, byte[], string, string> BadContents => new()
    {
        // case, file bytes, field path, part of the problem
        { "lone surrogate in a string", Encoding.UTF8.GetBytes("""{ "name": "\ud800", "endZ": 10, "ground": [ { "from": -5, "to": 20 } ] }"""), "name", "not valid Unicode" },
        { "lone surrogate in a field name", Encoding.UTF8.GetBytes("""{ "\udc00x": 1, "endZ": 10, "ground": [ { "from": -5, "to": 20 } ] }"""), "", "not valid Unicode" },
        { "invalid UTF-8 bytes", [.. Encoding.UTF8.GetBytes("{ \"name\": \""), 0xFF, .. Encoding.UTF8.GetBytes("\", \"endZ\": 10 }")], "", "not UTF-8 text" },
        { "ten thousand towers", Encoding.UTF8.GetBytes(Edit("level01.json", l => l["towers"] = Many(10_000, i => new JsonObject { ["z"] = 20 + i * 0.01 }))), "towers", "at most 24" },
        { "too many runners in all", Encoding.UTF8.GetBytes(Edit("level01.json", l => l["runners"] = Many(4, i => new JsonObject { ["z"] = 30 + i, ["count"] = 8 }))), "runners", "runners in all" },
        { "a step left where a slope was", Encoding.UTF8.GetBytes(Edit("level10.json", l =>
            {
                // Flattens only the first slope and then stops, so a single step is what blocks
                // the way.
                foreach (var slab in l["ground"]!.AsArray())
                    if (slab!["rise"] is not null) { slab.AsObject().Remove("rise"); break; }
            })), "ground", "cannot reach the end line" },
        { "a gap across the whole road", Encoding.UTF8.GetBytes("""{ "endZ": 60, "ground": [ { "from": -5, "to": 30 }, { "from": 33, "to": 70 } ] }"""), "ground", "cannot reach the end line" },
        { "a bridge a metre above the road", Encoding.UTF8.GetBytes("""{ "endZ": 60, "ground": [ { "from": -5, "to": 30 }, { "from": 29, "to": 34, "width": 4, "height": 1 }, { "from": 33.5, "to": 70, "height": 1 } ] }"""), "ground", "cannot reach the end line" },
    };

    [Theory]
    [MemberData(nameof(BadContents))]
    public void BadFile_IsRefusedWithItsFieldNamed(string name, byte[] bytes, string path, string problem)
    {
        var file = Path.Combine(dir, "level.json");
        // Written as bytes, since going through a string would replace the invalid ones before the
        // reader saw them.
        File.WriteAllBytes(file, bytes);
        var e = Assert.Throws<LevelFileException>(() => LevelReader.ReadFile(file));
        // The path must match exactly and the problem only in part. Other errors may stand beside
        // the expected one.
        Assert.True(e.Errors.Any(error => error.Path == path && error.Problem.Contains(problem)), $"{name}: {string.Join(" | ", e.Errors)}");
    }

    [Fact]
    public void CountLimitsLifted_AProgramWrittenBusyLevelIsRead_ButItsOtherFaultsStillAre()
    {
        // 60 towers, half a unit apart from z = 20 to 49.5, exceed the limit of 24 while the rest
        // of the level stays as shipped.
        var busy = Encoding.UTF8.GetBytes(Edit("level01.json", l => l["towers"] = Many(60, i => new JsonObject { ["z"] = 20 + i * 0.5 })));
        Assert.Equal(60, LevelReader.Read(busy, "busy.json", countLimits: false).Towers.Count);
        Assert.Throws<LevelFileException>(() => LevelReader.Read(busy, "busy.json"));

        var busyAndBroken = Encoding.UTF8.GetBytes(Edit("level01.json", l =>
        {
            l["towers"] = Many(60, i => new JsonObject { ["z"] = 20 + i * 0.5 });
            l.Remove("endZ");
        }));
        // Lifting the count limits must not switch off other checks, so the missing endZ is still
        // reported.
        var e = Assert.Throws<LevelFileException>(() => LevelReader.Read(busyAndBroken, "busy.json", countLimits: false));
        Assert.Contains(e.Errors, error => error.Path == "endZ");
    }

    [Fact]
    public void GoodFile_WithAWayRoundTheHole_AndTheDocumentedLowestBounds_IsRead()
    {
        var level = LevelReader.Read(Encoding.UTF8.GetBytes("\uFEFF" + """
            { "endZ": 60,
              "ground": [ { "from": -5, "to": 30 }, { "from": 28, "to": 36, "x": -4, "width": 5 }, { "from": 34, "to": 70, "height": 0.4 } ],
              "shooters": [ { "z": 50, "fireRate": [0.1, 0.1] } ],
              "scenery": [ { "kind": "rock", "x": 12, "z": 5, "scale": 0.1 } ] }
            """), "bridge.json");
        Assert.Equal(0.1f, level.Shooters[0].FireRateMin);
        Assert.Equal(0.1f, level.Scenery[0].Scale);
    }

    public static TheoryData<string> OddFiles => new() { "pipe", "endless", "folder" };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void PipeDeviceOrFolder_IsRefusedAtOnce(string kind)
    {
        var file = Path.Combine(dir, "odd.json");
        // Reading these like ordinary files would go wrong in different ways: opening a pipe waits
        // for a writer that never comes, and /dev/zero has no end. The reader must therefore
        // refuse them by their type. The pipe and device cases need a Unix-like system with
        // mkfifo.
        switch (kind)
        {
            case "pipe": Assert.Equal(0, System.Diagnostics.Process.Start("mkfifo", file).WaitForExitCodeAndReturn()); break;
            case "endless": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(file); break;
        }
        var e = Assert.Throws<LevelFileException>(() => LevelReader.ReadFile(file));
        Assert.Contains("not a regular file", Assert.Single(e.Errors).Problem);
    }

    [Fact]
    public void Check_FileNameWithControlCharacters_PrintsOneLinePerProblem()
    {
        // An empty object lacks required fields, so the check surely has something to report. The
        // line break in the name would split that report in two if it were printed raw.
        File.WriteAllText(Path.Combine(dir, "a\nforged: (top): b.json"), "{}");
        var (_, errors) = LevelFiles.Check(dir);
        Assert.NotEmpty(errors);
        foreach (var error in errors)
        {
            Assert.DoesNotContain('\n', error.ToString());
            // Expects a backslash followed by the letter n, the escaped form of the line break.
            Assert.StartsWith("a\\nforged", error.ToString());
        }
    }

    /// <summary>
    /// Seeded mutations of every shipped level (byte flips, cuts, swapped numbers) through the
    /// reader: whatever the bytes, the only exception is the reader's own.
    /// </summary>
    [Fact]
    public void Fuzz_MutatedShippedLevels_OnlyEverFailWithTheReadersError()
    {
        var originals = LevelFiles.Shipped().Select(File.ReadAllBytes).ToArray();
        Assert.NotEmpty(originals);
        // The fixed seed repeats the same mutations on each run, so a failing round can be
        // reproduced.
        var random = new Random(1234);
        // Pasted in as raw JSON text, so the quoted entries turn a number into a string. 1e39 is
        // beyond the largest float, about 3.4e38, and NaN is not valid JSON at all.
        string[] numbers = ["0", "-1", "1e39", "-2000", "2000", "0.1", "99999999999", "NaN", "\"x\"", "[]", "{}", "null", "\"\\ud800\""];
        var refused = 0;
        for (var round = 0; round < 3000; round++)
        {
            var bytes = (byte[])originals[round % originals.Length].Clone();
            var text = new List<byte>(bytes);
            // Makes one to three changes per round and stops early once cuts have emptied the
            // text, as there is no position left to pick.
            for (var m = random.Next(1, 4); m > 0 && text.Count > 0; m--)
            {
                var at = random.Next(text.Count);
                switch (random.Next(4))
                {
                    case 0: text[at] ^= (byte)(1 << random.Next(8)); break;
                    // Cuts 1 to 39 bytes, but no further than the end of the text.
                    case 1: text.RemoveRange(at, Math.Min(random.Next(1, 40), text.Count - at)); break;
                    case 2:
                        // Decoding turns bytes broken by an earlier change into replacement
                        // characters, so this case rewrites those as well as the number.
                        var s = Encoding.UTF8.GetString([.. text]);
                        var digits = System.Text.RegularExpressions.Regex.Matches(s, "-?[0-9]+(\\.[0-9]+)?");
                        // Leaves the switch only: the change is used up without effect and the
                        // loop goes on.
                        if (digits.Count == 0) break;
                        var hit = digits[random.Next(digits.Count)];
                        s = s[..hit.Index] + numbers[random.Next(numbers.Length)] + s[(hit.Index + hit.Length)..];
                        text = [.. Encoding.UTF8.GetBytes(s)];
                        break;
                    default: text.Insert(at, (byte)random.Next(256)); break;
                }
            }
            // Some mutated levels are still valid and simply load. An exception of another type is
            // not caught and fails the test.
            try { LevelReader.Read([.. text], $"fuzz{round}.json"); }
            catch (LevelFileException e)
            {
                Assert.NotEmpty(e.Errors);
                refused++;
            }
        }
        // Guards against an empty proof: if nothing had been refused, the mutations would not have
        // reached the reader's checks.
        Assert.True(refused > 0);
    }
}

internal static class ProcessExtensions
{
    /// <summary>
    /// Waits without a time limit, and must wait first because ExitCode can be read only after the
    /// process has ended.
    /// </summary>
    public static int WaitForExitCodeAndReturn(this System.Diagnostics.Process process)
    {
        process.WaitForExit();
        return process.ExitCode;
    }
}
