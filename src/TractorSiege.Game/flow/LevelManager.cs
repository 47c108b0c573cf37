using TractorSiege.Engine.Core;
using TractorSiege.Engine.Events;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Time;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

/// <summary>
/// Level progression and scene loading: picks the level to open at start, loads scenes behind the
/// loading screen, advances and saves the progress when a level is won, and wraps to the first
/// level after the last while the level number keeps counting.
/// </summary>
/// <remarks>
/// Lifecycle: created (becomes <see cref="Instance"/>, sets the frame-rate target) → first active
/// (listens to its own <see cref="OnLevelStart"/>; in the start scene it chooses and loads the
/// level) → Loading (from a loader call until <see cref="OnLevelStart"/> is raised) → Playing
/// (between loads) → disabled (stops listening). It must live on a node kept across loads,
/// because its loading routine runs across the switch of scenes. Main thread only.
/// <para>
/// Two counters stay apart: <see cref="PlayerPrefKeys.LevelIndex"/> is a build index and wraps;
/// <see cref="PlayerPrefKeys.CurrentLevel"/> is the number the player sees and never wraps.
/// </para>
/// </remarks>
public sealed partial class LevelManager : Component, ILevelSignals
{
    // The services below the flow find the level signals through this door.
    static LevelManager() => ILevelSignals.Current = () => Instance;

    private static readonly PerEngine<LevelManager> instance = new();

    /// <summary>The live level manager, or null. A newer level manager takes the field over.</summary>
    public static LevelManager? Instance => Live(instance.Value) ? instance.Value : null;

    /// <summary>Build index of the first regular level; also the default of the level-index key.</summary>
    public int firstLevelIndex = 2;

    /// <summary>Build index of the last regular level of this build.</summary>
    public int lastLevelIndex = 11;

    /// <summary>Whether a new player starts in the tutorial.</summary>
    public bool tutorialLevelAvailable = true;

    /// <summary>Build index of the tutorial scene.</summary>
    public int tutorialLevelIndex = 1;

    /// <summary>The loading screen, shown while a scene loads. Keep it on a node of its own: hiding it switches that node off.</summary>
    public UiElementGroup? loadingScreenUIEG;

    /// <summary>The loading bar; its fill shows the load progress.</summary>
    public Image? loadingBarFillIMG;

    /// <summary>Shown when a level cannot be loaded; its button goes back to the level still in place.</summary>
    public UiElement? loadErrorUIEG;

    /// <summary>The label on the error screen that says what went wrong.</summary>
    public Text? loadErrorText;

    /// <summary>
    /// Currency ids whose balances outlive the version migration. A build update must not cost the
    /// player the cash they earned.
    /// </summary>
    public List<string> keptCurrencyIds = new() { "Cash" };

    /// <summary>Raised when a load begins.</summary>
    public Signal OnLoadStart { get; } = new();

    /// <summary>Raised when the new scene is in place; not raised by a load that failed.</summary>
    public Signal OnLoadEnd { get; } = new();

    /// <summary>Raised right after <see cref="OnLoadEnd"/>, with the level number.</summary>
    public OnLevelStartEvent OnLevelStart { get; } = new();

    /// <summary>The outcome of a level, raised by the level-flow manager at a win or a loss.</summary>
    public OnLevelEndEvent OnLevelEnd { get; } = new();

    private readonly Action<int> onLevelStarted;
    private RoutineHandle? loadingRoutine;

    public LevelManager()
    {
        onLevelStarted = OnLevelStarted;
    }

    /// <summary>True from a loader call until the loading routine has raised <see cref="OnLevelStart"/>.</summary>
    public bool IsLoading => loadingRoutine is { IsRunning: true };

    public override void OnCreated()
    {
        instance.Value = this;
        Engine.Clock.TargetFrameRate = FrameRateFor(App.SystemMemoryMB);
    }

    public override void OnStart()
    {
        OnLevelStart.AddListener(onLevelStarted);
        ClampStoredKeys();
        // Only the start scene chooses a level; a run begun on a regular level (a developer's jump to
        // it, a replay's start) plays that one, so the saved progress follows it.
        if (Engine.Scenes.ActiveBuildIndex != 0)
        {
            FollowStartedLevel();
            return;
        }
        ChooseLevel();
    }

    public override void OnDisabled() => OnLevelStart.RemoveListener(onLevelStarted);

    /// <summary>Frames per second for a machine with <paramref name="memoryMB"/> of memory: little memory runs slower.</summary>
    public static int FrameRateFor(int memoryMB) => memoryMB < 1024 ? 30 : memoryMB < 2048 ? 40 : 60;

    /// <summary>Hands the number of a level that just started on to the level-start reports.</summary>
    public void OnLevelStarted(int level) => AnalyticsManager.Instance?.OnLevelStart(level);
}
