
using TractorSiege.Game.Flow;

namespace TractorSiege.Game.Content.Levels;

/// <summary>The scene builders of the game's levels and what each one places.</summary>
public static class LevelPlacers
{
    /// <summary>Everything a regular level places, in build order.</summary>
    public static IReadOnlyList<ILevelPlacer> ForRegularLevels { get; } =
    [
        new LevelFlowPlacer(),
        new TowerPlacer(),
        new ShooterPlacer(),
        new PlayerPlacer(),
        new RunnerPlacer(),
        new VehiclePlacer(),
        new CompanionPlacer(),
        new LevelRunPlacer(),
    ];

    /// <summary>The tutorial: a level whose win finishes the tutorial, with hints on screen.</summary>
    public static IReadOnlyList<ILevelPlacer> ForTutorial { get; } =
    [
        new LevelFlowPlacer { Title = "Tutorial", NextAction = static () => LevelManager.Instance is { } levels ? levels.FinishedTutorialLevel : null },
        new TowerPlacer(),
        new ShooterPlacer(),
        new PlayerPlacer(),
        new CompanionPlacer(),
        new TutorialHints.Placer(),
        new LevelRunPlacer(),
    ];

    public static LevelScene Regular(string file) => new(file, ForRegularLevels);

    public static LevelScene Tutorial(string file) => new(file, ForTutorial);
}
