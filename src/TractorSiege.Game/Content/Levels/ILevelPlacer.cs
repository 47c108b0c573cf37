
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Content.Levels;

/// <summary>Puts one kind of thing a level file describes into the scene being built (main thread).</summary>
public interface ILevelPlacer
{
    void Place(LevelData level, LevelBuild build);
}
