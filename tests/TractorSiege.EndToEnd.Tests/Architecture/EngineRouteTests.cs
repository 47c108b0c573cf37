using System.Text.RegularExpressions;

namespace TractorSiege.EndToEnd.Tests.Architecture;

/// <summary>
/// Game code reaches the engine one way: a component through its <c>Engine</c>, other code through
/// the engine (or the service) it is handed. The static doors that read the calling thread's engine
/// stay out of the game's folders, except the few listed here, each for a reason; a new use fails,
/// and so does an allowance whose use has gone, so the list only shrinks.
/// </summary>
public partial class EngineRouteTests
{
    private static readonly (string File, string Door, string Why)[] Allowances =
    [
        ("flow/GlobalManager.cs", "GameEngine.Require", "the start-up hook's named door, called with no arguments"),
        ("Content/GameScenes.cs", "GameEngine.Require", "a scene builder is handed no engine: it builds into its thread's"),
        ("Content/Levels/LevelScene.cs", "GameEngine.Require", "a scene builder is handed no engine: it builds into its thread's"),
        ("Content/Levels/EndlessLevelScene.cs", "GameEngine.Require", "a scene builder is handed no engine: it builds into its thread's"),
        ("Content/GameSounds.Combat.cs", "GameEngine.Current", "content is built before it enters a world and routes its sounds to the mixer of the engine it is built for"),
        ("presentation/PauseMenu.cs", "App", "the quit request, which the engine takes only through its door"),
        ("flow/LevelManager.cs", "App", "the machine's memory, one figure for the whole process"),
    ];

    [Fact]
    public void GameFolders_ReachTheEngineThroughTheirComponent_ExceptTheListedDoors()
    {
        var root = Path.Combine(SourceTree.Root, "src/TractorSiege.Game");
        var found = new List<string>();
        var seen = new HashSet<(string, string)>();
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var file = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
            if (file.StartsWith("obj/", StringComparison.Ordinal) || file.StartsWith("bin/", StringComparison.Ordinal)) continue;
            foreach (var (door, line) in Doors(File.ReadAllText(path)))
            {
                if (Allowances.Any(a => a.File == file && a.Door == door)) seen.Add((file, door));
                else found.Add($"{file}:{line}: {door} reads the calling thread's engine; use the component's Engine or the engine handed in");
            }
        }
        foreach (var (file, door, _) in Allowances)
            if (!seen.Contains((file, door))) found.Add($"{file} no longer uses {door}: drop its allowance");
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Theory]
    [InlineData("var t = GameClock.Now;", "GameClock")]
    [InlineData("if (Prefs.HasKey(k)) Prefs.Save();", "Prefs,Prefs")]
    [InlineData("var p = Nodes.FindFirstWithTag(\"Player\");", "Nodes")]
    [InlineData("var d = Rng.Range(0, 3) + Scenes.Count;", "Rng,Scenes")]
    [InlineData("var e = GameEngine.Require.Prefs;", "GameEngine.Require")]
    [InlineData("var t = TractorSiege.Engine.Hosting.GameClock.Now;", "GameClock")]
    [InlineData("PhysicsQuery.Raycast(a, b, out _); var c = Camera.Main;", "PhysicsQuery,Camera.Main")]
    [InlineData("var t = Engine.Clock.Now; world.Prefs.Save(); GameScenes.AddTo(list); engine.Scenes.List.Add(x);", "")]
    [InlineData("// GameClock.Now in a comment\nvar s = \"Prefs.Save()\";", "")]
    public void TheScan_FindsEveryAmbientDoor_AndNothingElse(string code, string expected)
    {
        var doors = Doors(code).Select(d => d.Door);
        Assert.Equal(expected, string.Join(',', doors));
    }

    /// <summary>Each static door the code uses, with its line, outside comments and strings.</summary>
    private static IEnumerable<(string Door, int Line)> Doors(string text)
    {
        // Blank comments and strings out but keep their line breaks, so the lines still count.
        var code = Hidden().Replace(text, m => Regex.Replace(m.Value, @"[^\n]", " "));
        foreach (Match m in Door().Matches(code))
            yield return (m.Groups[1].Value, 1 + code.AsSpan(0, m.Index).Count('\n'));
    }

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:""""|[^""])*""|""(?:\\.|[^""\\\n])*""", RegexOptions.Singleline)]
    private static partial Regex Hidden();

    // A door is a name no member access stands before (Engine.Prefs is the route, Prefs alone the
    // door), or one spelled out with the engine's namespace.
    [GeneratedRegex(@"(?:(?<![\w.])|(?<=TractorSiege\.Engine\.\w+\.))(GameClock|Prefs|Nodes|Rng|Scenes|Templates|Layers|PhysicsQuery|App|GameEngine\.Require|GameEngine\.Current|Camera\.Main)\b(?=\s*[.;),?])")]
    private static partial Regex Door();
}
