/*
 * Starts the game on a preference store holding one out-of-range value and checks the level it
 * opens and what the key holds afterwards. The store is written to a temporary directory and saved
 * before a GameWorld opens the same directory, so the values pass through the real file. A
 * separate test covers the level number at the top of its range.
 */
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Robustness;

/// <summary>Stored keys out of their range, as a hand-edited or foreign store holds them: the game starts in a level and keeps the player's place.</summary>
public class StoredKeyRobustnessTests
{
    public static TheoryData<string, int, int, int?> OutOfRange => new()
    {
        // key, stored value, build index started, the key's value afterwards (null: removed, read as its default)
        { PlayerPrefKeys.LevelIndex, 0, GameScenes.FirstLevelIndex, GameScenes.FirstLevelIndex },
        { PlayerPrefKeys.LevelIndex, -5, GameScenes.FirstLevelIndex, GameScenes.FirstLevelIndex },
        { PlayerPrefKeys.LevelIndex, 999, GameScenes.FirstLevelIndex, GameScenes.FirstLevelIndex },
        { PlayerPrefKeys.LevelIndex, int.MaxValue, GameScenes.FirstLevelIndex, GameScenes.FirstLevelIndex },
        { PlayerPrefKeys.MusicState, 7, 4, null },
        { PlayerPrefKeys.SFXState, 99, 4, 1 },
        { PlayerPrefKeys.VibrationState, -3, 4, 1 },
        { PlayerPrefKeys.CurrentLevel, -4, 4, 1 },
        { PlayerPrefKeys.LastSavedLevelIndex, 5000, 4, 11 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void OutOfRangeKey_IsBroughtBack_AndTheGameStartsInALevel(string key, int stored, int startedAt, int? after)
    {
        // Declared before the world, so it is disposed after it and the directory outlives the
        // store using it.
        using var data = new TempDirectory();
        var seed = data.ReadStore();
        seed.SetInt(PlayerPrefKeys.FinishedTutorialLevel, 1);
        seed.SetInt(PlayerPrefKeys.LevelIndex, 4);
        seed.SetInt(PlayerPrefKeys.CurrentLevel, 6);
        // Written last, so it replaces the valid baseline when both use the same key.
        seed.SetInt(key, stored);
        seed.Save();

        using var world = new GameWorld(data.Path);
        world.FinishLoading();
        Assert.Equal(startedAt, world.ActiveBuildIndex);
        Assert.Equal(after, world.Prefs.HasKey(key) ? world.Prefs.GetInt(key) : null);
        // Repairing another key must not cost the player level number 6.
        if (key != PlayerPrefKeys.CurrentLevel) Assert.Equal(6, world.Levels.GetCurLevel());
    }

    [Fact]
    public void LevelNumber_AtItsTop_StaysThereAfterAWin()
    {
        using var world = new GameWorld(scenes: GameScenes.AddStandIns);
        world.Levels.tutorialLevelAvailable = false;
        world.FinishLoading();
        // One more than int.MaxValue would wrap to a negative number, so LoadNextLevel has to
        // leave the value as it is.
        world.Prefs.SetInt(PlayerPrefKeys.CurrentLevel, int.MaxValue);
        world.Levels.LoadNextLevel();
        world.FinishLoading();
        Assert.Equal(int.MaxValue, world.Levels.GetCurLevel());
    }
}
