using TractorSiege.Engine.Core;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Presentation;

namespace TractorSiege.Game.Content;

/// <summary>
/// The persistent root made before the first scene: the level manager with its loading screen, the
/// time manager and the object pool, each on a child node of the root.
/// </summary>
public static class GlobalManagerTemplate
{
    /// <summary>Builds a fresh root tree (outside the world).</summary>
    public static Node Build()
    {
        var root = new Node(GlobalManager.TemplateName);
        root.AddComponent<GlobalManager>();

        var levels = new Node("LevelManager", root);
        var levelManager = levels.AddComponent(new LevelManager
        {
            firstLevelIndex = GameScenes.FirstLevelIndex,
            lastLevelIndex = GameScenes.LastLevelIndex,
            tutorialLevelIndex = GameScenes.TutorialLevelIndex,
            tutorialLevelAvailable = true,
        });

        // The loading screen sits on its own node: hiding it switches that node off, and the level
        // manager's routine must keep running.
        var screen = new Node("LoadingScreen", levels);
        var group = screen.AddComponent<UiElementGroup>();
        var bar = new Node("LoadingBar", screen).AddComponent(new Image { FillAmount = 0f });
        var label = new Node("LoadingLabel", screen);
        var dots = label.AddComponent(new Text { Value = "" });
        label.AddComponent(new DotsAnimation { dotsText = dots, speed = 0.3f });
        group.Hide(false);
        levelManager.loadingScreenUIEG = group;
        levelManager.loadingBarFillIMG = bar;

        new Node("GameTimeManager", root).AddComponent<GameTimeManager>();
        new Node("PoolManager", root).AddComponent<PoolManager>();
        return root;
    }
}
