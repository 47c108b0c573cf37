
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Shared;

/// <summary>The pool key of a template: its tag, or the tag its factory gives the root.</summary>
/// <remarks>
/// A template that leaves the tag to its factory is built once to read it; the answer is kept, so
/// firing and hit effects never build anything after the first time.
/// </remarks>
internal static class TemplateTags
{
    /// <summary>The tag of an enemy's cannon shell.</summary>
    public const string EnemyProjectile = "EnemyProjectile";

    /// <summary>The tag of a thrown spear.</summary>
    public const string Spear = "Spear";

    /// <summary>The tag of a runner's sword.</summary>
    public const string Sword = "Sword";

    // Shared by every engine: a template's factory gives its root the same tag every time, so the
    // answer is a fact about the template, and the concurrent map lets engines on several threads probe.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Template, string> Probed = new(ReferenceEqualityComparer.Instance);

    public static string Of(Template template)
    {
        if (template.Tag is { } tag) return tag;
        if (Probed.TryGetValue(template, out var known)) return known;
        var probe = template.Build();
        known = probe.Tag;
        probe.Destroy();
        Probed[template] = known;
        return known;
    }
}
