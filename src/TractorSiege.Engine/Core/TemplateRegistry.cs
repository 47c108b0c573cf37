/*
 * Maps exact, case-sensitive names to templates; both Register overloads end in the same
 * dictionary write, and Load reads it back.
 */
namespace TractorSiege.Engine.Core;

/// <summary>The built-in templates by name.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> byName = new(StringComparer.Ordinal);

    /// <summary>
    /// Registering a name again replaces the earlier template instead of throwing.
    /// </summary>
    public void Register(Template template) => byName[template.Name] = template;

    public Template Register(string name, Func<Node> factory, string? tag = null)
    {
        var template = new Template(name, factory, tag);
        Register(template);
        return template;
    }

    /// <summary>The template called <paramref name="name"/>, or null.</summary>
    public Template? Load(string name) => byName.GetValueOrDefault(name);

    public IEnumerable<string> Names => byName.Keys;
}
