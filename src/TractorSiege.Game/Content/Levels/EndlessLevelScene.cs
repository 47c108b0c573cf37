using System.Globalization;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Flow;

namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// The endless levels' scene: the level the store names (its number and seed, saved by the level
/// manager before the load) generated at <see cref="Difficulty"/>, then built as a regular level
/// titled "Endless N". The same number and seed build the same level.
/// </summary>
public sealed class EndlessLevelScene : SceneBuilder
{
    /// <summary>How much harder each endless level is than the one before, where the last battle is 1.</summary>
    public const double DifficultyStep = 0.05;

    public override string Name => LevelManager.EndlessSceneName;

    /// <summary>The difficulty of endless level <paramref name="level"/> when the last battle is <paramref name="lastBattle"/>: a little past 1, rising slowly.</summary>
    public static double Difficulty(int level, int lastBattle) => 1 + DifficultyStep * Math.Max(1, level - lastBattle);

    /// <summary>The level file's text of endless level <paramref name="level"/> from <paramref name="seed"/>.</summary>
    public static string Generate(int level, int seed, int lastBattle) =>
        LevelGenerator.Generate(Difficulty(level, lastBattle), seed, string.Create(CultureInfo.InvariantCulture, $"Endless {level}"));

    // Generated on the main thread as the scene is built: the store is read there, and a level of a few
    // kilobytes is written and read in well under a millisecond.
    public override void Build(Scene scene, object? prepared)
    {
        var levels = LevelManager.Instance;
        var level = levels?.EndlessLevel is > 0 and var saved ? saved : (levels?.FirstEndlessLevel ?? 11);
        var seed = EndlessMode.SavedSeed(GameEngine.Require.Prefs);
        var lastBattle = levels is null ? 10 : levels.FirstEndlessLevel - 1;
        var data = LevelReader.Read(Generate(level, seed, lastBattle), "endless.json", countLimits: false);
        var title = string.Create(CultureInfo.InvariantCulture, $"Endless {level}");
        new LevelScene("endless.json", ForEndless(title)).Build(scene, data);
    }

    private static ILevelPlacer[] ForEndless(string title)
    {
        var placers = new ILevelPlacer[LevelPlacers.ForRegularLevels.Count];
        for (var i = 0; i < placers.Length; i++)
            placers[i] = LevelPlacers.ForRegularLevels[i] is LevelFlowPlacer ? new LevelFlowPlacer { Title = title } : LevelPlacers.ForRegularLevels[i];
        return placers;
    }
}
