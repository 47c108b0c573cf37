
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Game.Flow;

/// <summary>
/// The persistent root: made once from the "GlobalManager" template before the first scene, it
/// carries the long-lived managers and survives every scene load.
/// </summary>
/// <remarks>
/// Lifecycle: created before the first scene (<see cref="SpawnGlobalManager(GameEngine)"/>); at creation a
/// second copy, for example one placed in a scene by hand, destroys itself with its whole tree
/// while the first stays <see cref="Instance"/>; lives until the application ends.
/// </remarks>
public sealed class GlobalManager : Component
{
    /// <summary>Name of the root's template among the built-in templates.</summary>
    public const string TemplateName = "GlobalManager";

    private static readonly PerEngine<GlobalManager> instance = new();

    /// <summary>The live persistent root, or null.</summary>
    public static GlobalManager? Instance => Live(instance.Value) ? instance.Value : null;

    /// <summary>Runs once before the first scene loads (the engine's before-first-scene hook).</summary>
    public static void SpawnGlobalManager() => SpawnGlobalManager(GameEngine.Require);

    /// <summary>Makes <paramref name="engine"/>'s persistent root from its template; logs an error when the template is missing.</summary>
    public static void SpawnGlobalManager(GameEngine engine)
    {
        var template = engine.Templates.Load(TemplateName);
        if (template is null)
        {
            Log.Error("Global Manager Prefab is Null, Check the (Resources) folder!");
            return;
        }
        template.Instantiate();
    }

    public override void OnCreated()
    {
        if (Instance is { } existing && existing != this)
        {
            Node.Destroy();
            return;
        }
        instance.Value = this;
        Engine.KeepAcrossLoads(Node);
    }
}
