using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Hosting;

/// <summary>The running engine's scenes, for game code.</summary>
public static class Scenes
{
    private static SceneDirector D => GameEngine.Require.Scenes;

    public static int ActiveBuildIndex => D.ActiveBuildIndex;

    public static Scene? Active => D.Active;

    public static int Count => D.List.Count;

    public static bool IsLoading => D.IsLoading;

    public static SceneLoad LoadAsync(int buildIndex) => D.LoadAsync(buildIndex);

    /// <summary>Marks a node (moved to the top of its tree if needed) to survive scene loads.</summary>
    public static void KeepAcrossLoads(Node node) => GameEngine.Require.KeepAcrossLoads(node);
}
