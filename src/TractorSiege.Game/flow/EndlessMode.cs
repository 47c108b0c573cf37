using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

/// <summary>
/// Endless mode: generated levels after the last battle, each from a seed kept in the store. The
/// level manager owns one and loads the scene it names; this side keeps the level number, the seed
/// and the best level reached.
/// </summary>
/// <remarks>Reads the level manager's build indices each time, so a build list set up after creation still counts. Main thread.</remarks>
public sealed class EndlessMode
{
    /// <summary>The largest seed an endless level is generated from.</summary>
    public const int MaxSeed = 999_999_999;

    /// <summary>The name of the endless levels' scene in the build list.</summary>
    public const string SceneName = "Endless";

    private readonly LevelManager levels;
    private readonly PrefStore prefs;
    private readonly RandomStream random;
    private readonly SceneDirector scenes;

    /// <param name="levels">The level manager whose build indices bound the regular levels.</param>
    /// <param name="prefs">The store the level number, seed and best level are kept in.</param>
    /// <param name="random">The stream fresh seeds are drawn from.</param>
    /// <param name="scenes">The build list and the active scene.</param>
    public EndlessMode(LevelManager levels, PrefStore prefs, RandomStream random, SceneDirector scenes)
    {
        this.levels = levels;
        this.prefs = prefs;
        this.random = random;
        this.scenes = scenes;
    }

    /// <summary>The endless levels' scene: the one after the last regular level, when the build list holds it.</summary>
    public int SceneIndex => levels.lastLevelIndex + 1;

    /// <summary>The number of the first endless level: on from the last battle's.</summary>
    public int FirstLevel => levels.lastLevelIndex - levels.firstLevelIndex + 2;

    /// <summary>Whether this build has the endless levels' scene, right after the last regular level.</summary>
    public bool Available => scenes.List.Count > SceneIndex && scenes.List[SceneIndex].Name == SceneName;

    /// <summary>The last battle's win screen offers endless mode.</summary>
    public bool Offered => Available && scenes.ActiveBuildIndex == levels.lastLevelIndex;

    /// <summary>True while an endless level is the active scene.</summary>
    public bool Playing => Available && scenes.ActiveBuildIndex == SceneIndex;

    /// <summary>The endless level being played (or to resume), 0 outside endless mode.</summary>
    public int Level
    {
        get
        {
            var level = prefs.GetInt(PlayerPrefKeys.EndlessLevel, 0);
            return level >= FirstLevel ? level : 0;
        }
    }

    /// <summary>The seed of <see cref="Level"/>, as saved.</summary>
    public int Seed => SavedSeed(prefs);

    /// <summary>The highest endless level reached, 0 before the first.</summary>
    public int BestLevel => SavedBestLevel(prefs);

    /// <summary>The seed saved in <paramref name="store"/>.</summary>
    public static int SavedSeed(PrefStore store) => store.GetInt(PlayerPrefKeys.EndlessSeed, 0);

    /// <summary>The highest endless level saved in <paramref name="store"/>, 0 before the first.</summary>
    public static int SavedBestLevel(PrefStore store) => Math.Max(0, store.GetInt(PlayerPrefKeys.BestEndlessLevel, 0));

    /// <summary>Where the "Endless" button starts: the level saved with its seed, or the first level from a fresh seed.</summary>
    public void EnterSavedOrFirst()
    {
        var level = Level;
        Enter(level > 0 ? level : FirstLevel, keepSeed: level > 0);
    }

    /// <summary>An endless level won: the next one, from a fresh seed.</summary>
    public void EnterNext()
    {
        var level = Level;
        Enter(level == int.MaxValue ? level : Math.Max(FirstLevel, level + 1), keepSeed: false);
    }

    /// <summary>
    /// Saves <paramref name="level"/> and its seed (the one saved when <paramref name="keepSeed"/>
    /// and it is in range; else a fresh one) and raises the best level reached; the caller loads
    /// <see cref="SceneIndex"/>.
    /// </summary>
    public void Enter(int level, bool keepSeed)
    {
        var seed = Seed;
        if (keepSeed && seed is < 0 or > MaxSeed)
        {
            Log.Warning($"The saved endless seed {seed} is out of range; endless level {level} starts from a fresh seed.");
            keepSeed = false;
        }
        if (!keepSeed || !prefs.HasKey(PlayerPrefKeys.EndlessSeed)) seed = random.Range(0, MaxSeed);
        prefs.SetInt(PlayerPrefKeys.EndlessLevel, level);
        prefs.SetInt(PlayerPrefKeys.EndlessSeed, seed);
        if (level > BestLevel) prefs.SetInt(PlayerPrefKeys.BestEndlessLevel, level);
        prefs.Save();
    }
}
