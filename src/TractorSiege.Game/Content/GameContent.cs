using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Content;

/// <summary>Puts the game into an engine: its templates, its build list and its start-up hooks.</summary>
public static class GameContent
{
    private static readonly Action<GameEngine> SpawnRoot = GlobalManager.SpawnGlobalManager;

    /// <summary>
    /// Names the game's layers, registers its icons and the built-in templates, fills an empty build list with the
    /// game's scenes (a list already filled, as in tests, is kept), and makes the persistent root
    /// before the first scene.
    /// </summary>
    public static void Install(GameEngine engine)
    {
        GameLayers.Install(engine);
        GameIcons.Install(engine);
        engine.Register(new LevelRecords());
        engine.Templates.Register(GlobalManager.TemplateName, GlobalManagerTemplate.Build);
        Flow.LevelManager.ClampStoredSettings(engine.Prefs);
        var scenes = engine.Scenes.List;
        if (scenes.Count == 0) GameScenes.AddTo(scenes);
        engine.BeforeFirstScene.Add(SpawnRoot);
    }
}
