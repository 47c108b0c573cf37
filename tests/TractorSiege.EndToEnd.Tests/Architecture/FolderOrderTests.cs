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

    // Bottom up; the engine's wiring (the engine object, its director and the static doors) on top.
    private static readonly string[] EngineOrder =
        ["Math", "Core", "Events", "Storage", "Analytics", "Audio", "Time", "Input", "Physics", "Rendering", "Cameras", "Paths", "UI", "Hosting"];

    // The arrows that still point up in the engine, each until its cause is gone: a component
    // reaches its engine, its routines and its trigger hooks' colliders through the base type, and
    // the subsystems take the engine object itself. A new upward arrow fails, and so does an
    // allowance whose arrow has gone, so the list only shrinks.
    private static readonly (string From, string To)[] EngineAllowances =
    [
        ("Core", "Hosting"), ("Core", "Physics"), ("Core", "Time"),
        ("Input", "Hosting"), ("Physics", "Hosting"), ("Rendering", "Hosting"), ("UI", "Hosting"),
    ];

    [Theory]
    [InlineData("src/TractorSiege.Game", "TractorSiege.Game")]
    [InlineData("src/TractorSiege.Engine", "TractorSiege.Engine")]
    public void EveryFolder_UsesOnlyTheFoldersBelowIt(string project, string root)
    {
        var engine = root == "TractorSiege.Engine";
        var order = engine ? EngineOrder : GameOrder;
        var allowed = engine ? EngineAllowances : [];
        var upward = new List<string>();
        var seen = new HashSet<(string, string)>();
        foreach (var (file, from, to) in Arrows(Path.Combine(SourceTree.Root, project), root, order))
        {
            var below = Array.IndexOf(order, from);
            var above = Array.IndexOf(order, to);
            if (below < 0) upward.Add($"{file}: folder {from} has no place in the order");
            else if (above < 0) upward.Add($"{file}: {from} uses {to}, which has no place in the order");
            else if (above > below && !allowed.Contains((from, to))) upward.Add($"{file}: {from} uses {to}, which sits above it");
            seen.Add((from, to));
        }
        foreach (var arrow in allowed)
            if (!seen.Contains(arrow)) upward.Add($"{arrow.From} no longer uses {arrow.To}: drop its allowance");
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
