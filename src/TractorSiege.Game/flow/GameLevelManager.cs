using System.Globalization;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

/// <summary>
/// Runs one level's course: its "Battle N" label, one checkpoint marker lit per checkpoint tower
/// destroyed, and the level's end, won at the end line or lost when the player's health runs out.
/// </summary>
/// <remarks>
/// Lifecycle: created (becomes <see cref="instance"/>, asks for input; refused while a load is
/// still running, in which case the end of the load switches input on) → first active (writes the
/// label, asks for input again so a level opened directly is steerable) → Playing → Won or Lost
/// (input off, end screen, sound; a win pays <see cref="WinReward"/> "Cash"; then
/// <see cref="LevelManager.OnLevelEnd"/> is raised with the outcome) → replaced with its scene by
/// the next load. The first outcome is kept: a shell still in flight that kills the tractor after
/// it crossed the end line, or a second report of the end line, changes nothing. Main thread only.
/// </remarks>
public sealed class GameLevelManager : Component
{
    // Combat sits below the flow: a fallen player or checkpoint tower reaches the flow through these doors.
    static GameLevelManager()
    {
        PlayerHealth.LevelFailed = () => instance?.OnLevelFail();
        TowerDestruction.CheckpointReached = () => instance?.NextCheckpoint();
    }

    /// <summary>The cash a won level pays.</summary>
    public const int WinReward = 75;

    /// <summary>The currency the reward is paid in.</summary>
    public const string RewardCurrencyId = Garage.CurrencyId;

    private static readonly PerEngine<GameLevelManager> current = new();

    /// <summary>The level-flow manager of the current level, or null.</summary>
    public static GameLevelManager? instance => Live(current.Value) ? current.Value : null;

    /// <summary>The level's title label.</summary>
    public Text? battleText;

    /// <summary>A title of its own in place of "Battle N" (the tutorial's), or null.</summary>
    public string? levelTitle;

    /// <summary>Checkpoint markers, lit one by one in array order.</summary>
    public UiElement[] levelBubble = [];

    /// <summary>The win screen.</summary>
    public UiElement? winningScreenElement;

    /// <summary>The win screen's "Endless" button, shown on the last battle's win.</summary>
    public Node? endlessButton;

    /// <summary>The "Endless" button's caption, which also names the best endless level reached.</summary>
    public Text? endlessCaption;

    /// <summary>The win screen's line with the best endless level reached, on an endless level's win.</summary>
    public Text? bestEndlessText;

    /// <summary>The loss screen.</summary>
    public UiElement? losingcreenElement;

    /// <summary>Sound played at a win.</summary>
    public SFXManager.SFXClip? winningSFX;

    /// <summary>Sound played at a loss.</summary>
    public SFXManager.SFXClip? loosingSFX;

    /// <summary>Number of checkpoints passed so far.</summary>
    public int currentCheckpoint;

    /// <summary>Whether the level has been won or lost; set by the first of the two.</summary>
    public bool levelEnded { get; private set; }

    public override void OnCreated()
    {
        current.Value = this;
        InputManager.Instance?.SetInput(true);
    }

    public override void OnStart()
    {
        if (battleText is not null && levelTitle is not null) battleText.Value = levelTitle;
        else if (battleText is not null && LevelManager.Instance is { } levels)
            battleText.Value = "Battle " + levels.GetCurLevel().ToString(CultureInfo.InvariantCulture);
        InputManager.Instance?.SetInput(true);
    }

    /// <summary>Lights the marker of the current checkpoint (if one is left), then counts the checkpoint.</summary>
    public void NextCheckpoint()
    {
        UpdateLevelBubble();
        currentCheckpoint++;
    }

    /// <summary>Shows (animated) the marker at <see cref="currentCheckpoint"/> when there is one and it is not visible yet.</summary>
    public void UpdateLevelBubble()
    {
        if (currentCheckpoint < 0 || currentCheckpoint >= levelBubble.Length) return;
        var marker = levelBubble[currentCheckpoint];
        if (Live(marker) && !marker.IsVisible) marker.Show(true);
    }

    /// <summary>The win: input off, win screen, the reward, the win sound, then the level-end event.</summary>
    public void OnLevelComplete()
    {
        if (levelEnded) return;
        levelEnded = true;
        // The time is judged against the best before anything hears of the win.
        LevelRun.Current?.Win();
        InputManager.Instance?.SetInput(false);
        ShowEndless();
        winningScreenElement?.Show(true);
        CurrencyManager.Instance?.AddCurrency(RewardCurrencyId, WinReward, true);
        SFXManager.Instance?.PlayClip(winningSFX);
        LevelManager.Instance?.OnLevelEnd.Raise(true);
    }

    /// <summary>The loss: input off, loss screen, the loss sound, then the level-end event.</summary>
    public void OnLevelFail()
    {
        if (levelEnded) return;
        levelEnded = true;
        LevelRun.Current?.Lose();
        InputManager.Instance?.SetInput(false);
        losingcreenElement?.Show(true);
        SFXManager.Instance?.PlayClip(loosingSFX);
        LevelManager.Instance?.OnLevelEnd.Raise(false);
    }

    /// <summary>Hides the win and loss screens (at once unless <paramref name="animated"/>), for a screen that must stand alone over the level.</summary>
    public void HideEndScreens(bool animated = false)
    {
        if (winningScreenElement is { IsVisible: true }) winningScreenElement.Hide(animated);
        if (losingcreenElement is { IsVisible: true }) losingcreenElement.Hide(animated);
    }

    /// <summary>The win screen's "Endless" button: endless mode, at its first level or the one saved.</summary>
    public static void OnEndless() => LevelManager.Instance?.StartEndless();

    /// <summary>The endless button on the last battle's win, and the best endless level reached on it and on every endless win.</summary>
    private void ShowEndless()
    {
        var levels = LevelManager.Instance;
        var offered = levels is { OffersEndless: true };
        var best = EndlessMode.SavedBestLevel(Engine.Prefs);
        var bestText = best.ToString(CultureInfo.InvariantCulture);
        if (endlessButton is not null) endlessButton.Active = offered;
        if (endlessCaption is not null) endlessCaption.Value = best > 0 ? "Endless (best: " + bestText + ")" : "Endless";
        if (bestEndlessText is not null)
            bestEndlessText.Value = best > 0 && levels is not null && levels.IsEndlessLevel() ? "Best endless level: " + bestText : "";
    }

    /// <summary>True while an end screen is shown, showing or still hiding.</summary>
    public bool EndScreenInView =>
        winningScreenElement is { } win && (win.IsVisible || win.IsAnimating)
        || losingcreenElement is { } lose && (lose.IsVisible || lose.IsAnimating);

    /// <summary>The win screen's button: advances the progress and loads the next level.</summary>
    public void OnNextLevel() => LevelManager.Instance?.LoadNextLevel();

    /// <summary>The loss screen's button: replays the level.</summary>
    public void OnPlayAgain() => LevelManager.Instance?.NextLevel();
}
