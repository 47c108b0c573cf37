using TractorSiege.Engine.Hosting;

namespace TractorSiege.Game.Flow;

// Endless mode's doors on the level manager; the rules live in EndlessMode.
public sealed partial class LevelManager
{
    private EndlessMode? endless;

    /// <summary>This level manager's endless mode.</summary>
    public EndlessMode Endless => endless ??= new EndlessMode(this, Engine.Prefs, Engine.Random, Engine.Scenes);

    /// <summary>The largest seed an endless level is generated from.</summary>
    public const int MaxEndlessSeed = EndlessMode.MaxSeed;

    /// <summary>The name of the endless levels' scene in the build list.</summary>
    public const string EndlessSceneName = EndlessMode.SceneName;

    /// <summary>The endless levels' scene: the one after the last regular level, when the build list holds it.</summary>
    public int EndlessLevelIndex => Endless.SceneIndex;

    /// <summary>The number of the first endless level: on from the last battle's.</summary>
    public int FirstEndlessLevel => Endless.FirstLevel;

    /// <summary>Whether this build has the endless levels' scene, right after the last regular level.</summary>
    public bool EndlessAvailable => Endless.Available;

    /// <summary>The last battle's win screen offers endless mode.</summary>
    public bool OffersEndless => Endless.Offered;

    /// <summary>True while an endless level is the active scene.</summary>
    public bool IsEndlessLevel() => Endless.Playing;

    /// <summary>The endless level being played (or to resume), 0 outside endless mode.</summary>
    public int EndlessLevel => Endless.Level;

    /// <summary>
    /// The last battle's "Endless" button: starts endless mode at its first level, or resumes the
    /// endless level saved, with its saved seed.
    /// </summary>
    public void StartEndless()
    {
        if (RefuseWhileLoading(nameof(StartEndless)) || !EndlessAvailable) return;
        RememberProgress();
        Endless.EnterSavedOrFirst();
        BeginLoad(Endless.SceneIndex);
    }

    /// <summary>An endless level won: the next one, from a fresh seed.</summary>
    private void NextEndless()
    {
        Endless.EnterNext();
        BeginLoad(Endless.SceneIndex);
    }

    /// <summary>Resumes the endless level saved, with its seed.</summary>
    private void ResumeEndless()
    {
        Endless.Enter(Endless.Level, keepSeed: true);
        BeginLoad(Endless.SceneIndex);
    }
}
