using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

// Endless mode: generated levels after the last battle, each from a seed kept in the store.
public sealed partial class LevelManager
{
    /// <summary>The largest seed an endless level is generated from.</summary>
    public const int MaxEndlessSeed = 999_999_999;

    /// <summary>The endless levels' scene: the one after the last regular level, when the build list holds it.</summary>
    public int EndlessLevelIndex => lastLevelIndex + 1;

    /// <summary>The number of the first endless level: on from the last battle's.</summary>
    public int FirstEndlessLevel => lastLevelIndex - firstLevelIndex + 2;

    /// <summary>The name of the endless levels' scene in the build list.</summary>
    public const string EndlessSceneName = "Endless";

    /// <summary>Whether this build has the endless levels' scene, right after the last regular level.</summary>
    public bool EndlessAvailable => Scenes.Count > EndlessLevelIndex && GameEngine.Require.Scenes.List[EndlessLevelIndex].Name == EndlessSceneName;

    /// <summary>The last battle's win screen offers endless mode.</summary>
    public bool OffersEndless => EndlessAvailable && Scenes.ActiveBuildIndex == lastLevelIndex;

    /// <summary>True while an endless level is the active scene.</summary>
    public bool IsEndlessLevel() => EndlessAvailable && Scenes.ActiveBuildIndex == EndlessLevelIndex;

    /// <summary>The endless level being played (or to resume), 0 outside endless mode.</summary>
    public int EndlessLevel
    {
        get
        {
            var level = Prefs.GetInt(PlayerPrefKeys.EndlessLevel, 0);
            return level >= FirstEndlessLevel ? level : 0;
        }
    }

    /// <summary>The seed of <see cref="EndlessLevel"/>, as saved.</summary>
    public static int EndlessSeed => Prefs.GetInt(PlayerPrefKeys.EndlessSeed, 0);

    /// <summary>The highest endless level reached, 0 before the first.</summary>
    public static int BestEndlessLevel => Math.Max(0, Prefs.GetInt(PlayerPrefKeys.BestEndlessLevel, 0));

    /// <summary>
    /// The last battle's "Endless" button: starts endless mode at its first level, or resumes the
    /// endless level saved, with its saved seed.
    /// </summary>
    public void StartEndless()
    {
        if (RefuseWhileLoading(nameof(StartEndless)) || !EndlessAvailable) return;
        RememberProgress();
        var level = EndlessLevel;
        EnterEndless(level > 0 ? level : FirstEndlessLevel, keepSeed: level > 0);
    }

    /// <summary>An endless level won: the next one, from a fresh seed.</summary>
    private void NextEndless()
    {
        var level = EndlessLevel;
        EnterEndless(level == int.MaxValue ? level : Math.Max(FirstEndlessLevel, level + 1), keepSeed: false);
    }

    /// <summary>
    /// Saves <paramref name="level"/> and its seed (the one saved when <paramref name="keepSeed"/>
    /// and it is in range; else a fresh one), raises the best level reached and loads the level.
    /// </summary>
    private void EnterEndless(int level, bool keepSeed)
    {
        var seed = EndlessSeed;
        if (keepSeed && seed is < 0 or > MaxEndlessSeed)
        {
            Log.Warning($"The saved endless seed {seed} is out of range; endless level {level} starts from a fresh seed.");
            keepSeed = false;
        }
        if (!keepSeed || !Prefs.HasKey(PlayerPrefKeys.EndlessSeed)) seed = Rng.Range(0, MaxEndlessSeed);
        Prefs.SetInt(PlayerPrefKeys.EndlessLevel, level);
        Prefs.SetInt(PlayerPrefKeys.EndlessSeed, seed);
        if (level > BestEndlessLevel) Prefs.SetInt(PlayerPrefKeys.BestEndlessLevel, level);
        Prefs.Save();
        BeginLoad(EndlessLevelIndex);
    }
}
