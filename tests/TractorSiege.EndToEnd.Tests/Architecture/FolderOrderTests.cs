using System.Text.RegularExpressions;

namespace TractorSiege.EndToEnd.Tests.Architecture;

/// <summary>
/// Each folder of a project uses only the folders below it: read from the files' namespaces, their
/// <c>using</c> lines and any name qualified by a folder's namespace, so a cycle shows up as the
/// first arrow that points up.
/// </summary>
public partial class FolderOrderTests
{
    // Bottom up. Combat sits above vehicles: a fallen player switches the tractor's controls off.
    private static readonly string[] GameOrder = ["Shared", "Vehicles", "Combat", "Economy", "Flow", "Presentation", "Content"];

    // Bottom up. The clock and the waits sit below the nodes, whose routines they time; every folder
    // below the wiring holds its engine by the base type in Core, and the wiring on top builds the
    // one engine and adds its members onto that base.
    private static readonly string[] EngineOrder =
        ["Math", "Time", "Core", "Events", "Storage", "Analytics", "Audio", "Input", "Physics", "Rendering", "Cameras", "Paths", "UI", "Hosting"];

    [Theory]
    [InlineData("src/TractorSiege.Game", "TractorSiege.Game")]
    [InlineData("src/TractorSiege.Engine", "TractorSiege.Engine")]
    public void EveryFolder_UsesOnlyTheFoldersBelowIt(string project, string root)
    {
        var order = root == "TractorSiege.Engine" ? EngineOrder : GameOrder;
        var upward = new List<string>();
        foreach (var (file, from, to) in Arrows(Path.Combine(SourceTree.Root, project), root, order))
        {
            var below = Array.IndexOf(order, from);
            var above = Array.IndexOf(order, to);
            if (below < 0) upward.Add($"{file}: folder {from} has no place in the order");
            else if (above < 0) upward.Add($"{file}: {from} uses {to}, which has no place in the order");
            else if (above > below) upward.Add($"{file}: {from} uses {to}, which sits above it");
        }
        Assert.True(upward.Count == 0, string.Join("\n", upward));
    }

    [Fact]
    public void AnUpwardUsingLine_IsCaught()
    {
        var dir = Directory.CreateTempSubdirectory("folder-order-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "Bullet.cs"),
                "using TractorSiege.Game.Presentation;\nnamespace TractorSiege.Game.Combat;\npublic sealed class Bullet { }\n");
            File.WriteAllText(Path.Combine(dir.FullName, "Hint.cs"),
                "namespace TractorSiege.Game.Vehicles;\n// Combat.Bullet in a comment is no arrow\npublic sealed class Hint { object? b = new Combat.Bullet(); }\n");
            var arrows = Arrows(dir.FullName, "TractorSiege.Game", GameOrder).Select(a => (a.From, a.To)).Order().ToList();
            Assert.Equal([("Combat", "Presentation"), ("Vehicles", "Combat")], arrows);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>Every arrow from a file's folder to another folder of the project, once per file and target.</summary>
    private static IEnumerable<(string File, string From, string To)> Arrows(string dir, string root, string[] order)
    {
        var prefix = root + ".";
        var partial = new Regex(@"(?<![\w.])(" + string.Join('|', order) + @")\.[A-Z]");
        foreach (var path in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
        {
            if (path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var text = Code().Replace(File.ReadAllText(path), "");
            if (Namespace().Match(text) is not { Success: true } ns || !ns.Groups[1].Value.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var from = Top(ns.Groups[1].Value, prefix);
            var targets = new SortedSet<string>(StringComparer.Ordinal);
            foreach (Match m in Using().Matches(text))
                if (m.Groups[1].Value.StartsWith(prefix, StringComparison.Ordinal)) targets.Add(Top(m.Groups[1].Value, prefix));
            foreach (Match m in Qualified().Matches(text))
                if (m.Groups[1].Value.StartsWith(prefix, StringComparison.Ordinal)) targets.Add(Top(m.Groups[1].Value, prefix));
            foreach (Match m in partial.Matches(text)) targets.Add(m.Groups[1].Value);
            targets.Remove(from);
            foreach (var to in targets) yield return (Path.GetRelativePath(dir, path), from, to);
        }
    }

    private static string Top(string ns, string prefix) => ns[prefix.Length..].Split('.')[0];

    // Comments and string literals carry no arrows.
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:""""|[^""])*""|""(?:\\.|[^""\\\n])*""", RegexOptions.Singleline)]
    private static partial Regex Code();

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Using();

    [GeneratedRegex(@"(?:global::)?\b(TractorSiege\.\w+\.[A-Z]\w*)\.")]
    private static partial Regex Qualified();
}
