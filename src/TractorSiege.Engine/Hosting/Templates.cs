using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Hosting;

/// <summary>The running engine's built-in templates, for game code.</summary>
public static class Templates
{
    public static void Register(Template template) => GameEngine.Require.Templates.Register(template);

    /// <summary>The template called <paramref name="name"/>, or null when there is none.</summary>
    public static Template? Load(string name) => GameEngine.Current?.Templates.Load(name);
}
