using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

// Which level to open, advancing, the cycle and the version migration.
public sealed partial class LevelManager
{
    /// <summary>Advances the saved progress by one level, saves it and loads the next level.</summary>
    /// <remarks>
    /// After <see cref="lastLevelIndex"/> the cycle wraps to <see cref="firstLevelIndex"/>; the first
    /// time that happens the migration marker records how far this build goes, so a later build
    /// with more levels can continue from there.
    /// </remarks>
    public void LoadNextLevel()
    {
        if (RefuseWhileLoading(nameof(LoadNextLevel))) return;
        RememberProgress();
        var index = Engine.Scenes.ActiveBuildIndex;
        var level = Engine.Prefs.GetInt(PlayerPrefKeys.CurrentLevel, 1);
        if (IsEndlessLevel())
        {
            NextEndless();
            return;
        }
        if (index == lastLevelIndex)
        {
            ResetCycle();
            if (Engine.Prefs.GetInt(PlayerPrefKeys.PlayerFinishedTheDemo, 0) <= 0)
            {
                Engine.Prefs.SetInt(PlayerPrefKeys.LastSavedLevelIndex, lastLevelIndex);
                Engine.Prefs.SetInt(PlayerPrefKeys.PlayerFinishedTheDemo, 1);
                Engine.Prefs.SetInt(PlayerPrefKeys.LastSavedLevel, level);
            }
        }
        else
        {
            Engine.Prefs.SetInt(PlayerPrefKeys.LevelIndex, index + 1);
        }
        // The level number is a counter: at its top it stays there.
        Engine.Prefs.SetInt(PlayerPrefKeys.CurrentLevel, level == int.MaxValue ? level : level + 1);
        Engine.Prefs.Save();
        LoadSavedLevel();
    }

    /// <summary>
    /// Makes the active scene, a regular level the run began on without the start scene's choice, the
    /// saved level: the level index names it and the level number moves with it within the saved cycle
    /// (the number of the saved level, plus how far on or back the started one stands), so its label,
    /// its reports, a replay after a loss and the next level all follow the level played. Does nothing
    /// once they agree, so a caller that needs the number before the first frame may call it first.
    /// </summary>
    public void FollowStartedLevel()
    {
        var buildIndex = Engine.Scenes.ActiveBuildIndex;
        if (buildIndex < firstLevelIndex || buildIndex > lastLevelIndex) return;
        var savedIndex = Engine.Prefs.GetInt(PlayerPrefKeys.LevelIndex, firstLevelIndex);
        if (savedIndex == buildIndex) return;
        var level = (long)Engine.Prefs.GetInt(PlayerPrefKeys.CurrentLevel, 1) + buildIndex - savedIndex;
        Engine.Prefs.SetInt(PlayerPrefKeys.LevelIndex, buildIndex);
        Engine.Prefs.SetInt(PlayerPrefKeys.CurrentLevel, (int)System.Math.Clamp(level, 1, int.MaxValue));
        Engine.Prefs.Save();
    }

    /// <summary>Loads the level saved under the level-index key; without an advance first, that replays the current level.</summary>
    public void NextLevel()
    {
        if (RefuseWhileLoading(nameof(NextLevel))) return;
        LoadSavedLevel();
    }

    /// <summary>Same as <see cref="NextLevel"/>.</summary>
    public void RestartLevel()
    {
        if (RefuseWhileLoading(nameof(RestartLevel))) return;
        LoadSavedLevel();
    }

    /// <summary>Same as <see cref="NextLevel"/>.</summary>
    public void ReloadCurrentScene()
    {
        if (RefuseWhileLoading(nameof(ReloadCurrentScene))) return;
        LoadSavedLevel();
    }

    /// <summary>Marks the end of the cycle and points the level index back at the first level.</summary>
    public void ResetCycle()
    {
        Engine.Prefs.SetInt(PlayerPrefKeys.ThanksForPlayingPopup, 1);
        Engine.Prefs.SetInt(PlayerPrefKeys.LevelIndex, firstLevelIndex);
    }

    /// <summary>Marks the tutorial finished, starts the level count at 1 and loads the first regular level.</summary>
    public void FinishedTutorialLevel()
    {
        if (RefuseWhileLoading(nameof(FinishedTutorialLevel))) return;
        RememberProgress();
        Engine.Prefs.SetInt(PlayerPrefKeys.FinishedTutorialLevel, 1);
        Engine.Prefs.SetInt(PlayerPrefKeys.LevelIndex, firstLevelIndex);
        Engine.Prefs.SetInt(PlayerPrefKeys.CurrentLevel, 1);
        Engine.Prefs.Save();
        LoadSavedLevel();
    }

    /// <summary>True while the active scene is the tutorial's, whether or not the tutorial is offered.</summary>
    public bool IsTutorialLevel() => Engine.Scenes.ActiveBuildIndex == tutorialLevelIndex;

    public void LoadFirstLevel()
    {
        if (RefuseWhileLoading(nameof(LoadFirstLevel))) return;
        BeginLoad(firstLevelIndex);
    }

    public void LoadTutorialLevel()
    {
        if (RefuseWhileLoading(nameof(LoadTutorialLevel))) return;
        BeginLoad(tutorialLevelIndex);
    }

    /// <summary>The level number the player sees.</summary>
    public int GetCurLevel() => Engine.Prefs.GetInt(PlayerPrefKeys.CurrentLevel, 1);

    /// <summary>
    /// Moves the progress of a player who finished an earlier, shorter build onto this one: the
    /// store is emptied and the progress continues after the last level they played.
    /// </summary>
    /// <remarks>
    /// Erasing the marker keys makes this run at most once per build change. Settings, the tutorial
    /// state, the rating, the currency balances, the garage's upgrades and power-ups and the other settings (<see cref="GameSettings.StoreKeys"/>) are carried
    /// over; everything else reads as its default afterwards. Nothing is saved here; the next save or autosave writes it.
    /// </remarks>
    public void UpdateProgressToNewVersion()
    {
        Log.Info("<color=cyan> Update detected! </color>");
        var savedIndex = Engine.Prefs.GetInt(PlayerPrefKeys.LastSavedLevelIndex, 0);
        var savedLevel = Engine.Prefs.GetInt(PlayerPrefKeys.LastSavedLevel, 0);
        var tutorial = Engine.Prefs.GetInt(PlayerPrefKeys.FinishedTutorialLevel, 0);
        var music = Engine.Prefs.GetInt(PlayerPrefKeys.MusicState, 1);
        var sfx = Engine.Prefs.GetInt(PlayerPrefKeys.SFXState, 1);
        var rated = Engine.Prefs.GetInt(PlayerPrefKeys.PlayerRatedTheGame, 0);

        // Only keys the player actually has are carried: an absent vibration key means different
        // things to its two readers, and an absent balance reads as the currency's start amount.
        var carried = new List<KeyValuePair<string, int>>(keptCurrencyIds.Count + 1);
        foreach (var id in keptCurrencyIds) Carry(id, carried);
        // What the player bought in the garage was paid for with that cash.
        foreach (var (key, _) in GarageCatalog.StoreKeys) Carry(key, carried);
        Carry(PlayerPrefKeys.VibrationState, carried);
        // The volumes, reduced motion, full screen and the player's keys are choices, not progress.
        foreach (var key in GameSettings.StoreKeys) Carry(key, carried);

        Engine.Prefs.DeleteAll();

        Engine.Prefs.SetInt(PlayerPrefKeys.LevelIndex, savedIndex + 1);
        Engine.Prefs.SetInt(PlayerPrefKeys.CurrentLevel, savedLevel == int.MaxValue ? savedLevel : savedLevel + 1);
        Engine.Prefs.SetInt(PlayerPrefKeys.FinishedTutorialLevel, tutorial);
        Engine.Prefs.SetInt(PlayerPrefKeys.MusicState, music);
        Engine.Prefs.SetInt(PlayerPrefKeys.SFXState, sfx);
        Engine.Prefs.SetInt(PlayerPrefKeys.PlayerRatedTheGame, rated);
        foreach (var (key, value) in carried) Engine.Prefs.SetInt(key, value);
    }

    private void Carry(string key, List<KeyValuePair<string, int>> carried)
    {
        if (Engine.Prefs.HasKey(key)) carried.Add(new KeyValuePair<string, int>(key, Engine.Prefs.GetInt(key)));
    }

    private void ChooseLevel()
    {
        if (IsLoading) return;
        if (tutorialLevelAvailable
            && Engine.Prefs.GetInt(PlayerPrefKeys.FinishedTutorialLevel, 0) == 0
            && Engine.Prefs.GetInt(PlayerPrefKeys.CurrentLevel, 1) <= 1)
        {
            BeginLoad(tutorialLevelIndex);
            return;
        }

        var savedIndex = Engine.Prefs.GetInt(PlayerPrefKeys.LastSavedLevelIndex, 0);
        if (Engine.Prefs.GetInt(PlayerPrefKeys.PlayerFinishedTheDemo, 0) >= 1 && savedIndex < lastLevelIndex)
        {
            // The player finished the last level of an earlier build that had fewer levels.
            UpdateProgressToNewVersion();
            BeginLoad(savedIndex + 1);
            return;
        }

        LoadSavedLevel();
    }

    /// <summary>
    /// Brings the stored progress back into its range, once as the level manager starts: a store
    /// edited by hand or written by another build must not strand the player on a scene that is not
    /// a level. A level index outside the regular levels takes the first one (the level number
    /// stays); counters stay within 0 (1 for the level number) and their maximum.
    /// </summary>
    public void ClampStoredKeys()
    {
        var changed = new List<string>();
        Clamp(PlayerPrefKeys.LevelIndex, firstLevelIndex, lastLevelIndex, firstLevelIndex, changed);
        Clamp(PlayerPrefKeys.CurrentLevel, 1, int.MaxValue, int.MinValue, changed);
        Clamp(PlayerPrefKeys.LastSavedLevelIndex, 0, lastLevelIndex, int.MinValue, changed);
        Clamp(PlayerPrefKeys.LastSavedLevel, 0, int.MaxValue, int.MinValue, changed);
        if (changed.Count > 0)
            Log.Warning($"Saved progress out of range was brought back into it: {string.Join(", ", changed)}.");
    }

    /// <summary>
    /// An on/off setting other than 0 or 1 is removed, so that it reads as its default; called as the
    /// game is installed, before any manager reads a setting.
    /// </summary>
    public static void ClampStoredSettings(PrefStore store)
    {
        var changed = new List<string>();
        foreach (var key in new[]
                 {
                     PlayerPrefKeys.FinishedTutorialLevel, PlayerPrefKeys.MusicState, PlayerPrefKeys.SFXState, PlayerPrefKeys.VibrationState,
                     PlayerPrefKeys.PlayerRatedTheGame, PlayerPrefKeys.ThanksForPlayingPopup, PlayerPrefKeys.PlayerFinishedTheDemo,
                 })
        {
            if (!store.HasKey(key) || store.GetInt(key) is 0 or 1) continue;
            changed.Add($"{key} {store.GetInt(key)}");
            store.DeleteKey(key);
        }
        if (changed.Count > 0)
            Log.Warning($"Saved settings out of range take their defaults: {string.Join(", ", changed)}.");
    }

    private void Clamp(string key, int min, int max, int replacement, List<string> changed)
    {
        if (!Engine.Prefs.HasKey(key)) return;
        var value = Engine.Prefs.GetInt(key);
        if (value >= min && value <= max) return;
        Engine.Prefs.SetInt(key, replacement == int.MinValue ? System.Math.Clamp(value, min, max) : replacement);
        changed.Add($"{key} {value}");
    }

    /// <summary>Loads the saved level: the endless level saved, with its seed, while in endless mode.</summary>
    private void LoadSavedLevel()
    {
        if (EndlessAvailable && EndlessLevel > 0) ResumeEndless();
        else BeginLoad(Engine.Prefs.GetInt(PlayerPrefKeys.LevelIndex, firstLevelIndex));
    }
}
