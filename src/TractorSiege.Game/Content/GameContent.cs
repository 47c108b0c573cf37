using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Content;

/// <summary>Puts the game into an engine: its templates, its build list and its start-up hooks.</summary>
public static class GameContent
{
    public static void Install(GameEngine engine)
    {
        var scenes = engine.Scenes.List;
        if (scenes.Count == 0) scenes.Add("Start", _ => { });
    }
}
