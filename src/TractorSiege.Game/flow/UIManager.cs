using System.Collections;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

/// <summary>
/// A second end-screen handler on the level-end event: after a delay it shows its own win or loss
/// screen and, on a win, pays a larger reward after a further delay.
/// </summary>
/// <remarks>
/// Lifecycle: created (becomes <see cref="Instance"/>) → first active (listens to
/// <see cref="LevelManager.OnLevelEnd"/>) → disabled (stops listening). The game's levels end
/// through <see cref="GameLevelManager"/>, which has its own screens and reward, so no level places
/// one of these: two end screens and two rewards would confuse the player.
/// </remarks>
public sealed class UIManager : Component
{
    /// <summary>The reward its win screen pays.</summary>
    public const int WinReward = 146;

    private static readonly PerEngine<UIManager> instance = new();

    /// <summary>The live end-screen manager, or null. A newer one takes the field over.</summary>
    public static UIManager? Instance => Live(instance.Value) ? instance.Value : null;

    /// <summary>Its win screen.</summary>
    public UiElementGroup? winScreenUIEG;

    /// <summary>Its loss screen.</summary>
    public UiElementGroup? loseScreenUIEG;

    /// <summary>Seconds of game time before either screen is shown.</summary>
    public float delayBeforeShowingLevelEndScreen = 3f;

    /// <summary>Seconds of game time between showing the win screen and paying the reward.</summary>
    public float delayBeforeAddingCash = 1.5f;

    private readonly Action<bool> levelFinished;
    private LevelManager? subscribedTo;

    public UIManager() => levelFinished = LevelFinished;

    public override void OnCreated() => instance.Value = this;

    public override void OnStart()
    {
        subscribedTo = LevelManager.Instance;
        subscribedTo?.OnLevelEnd.AddListener(levelFinished);
    }

    public override void OnDisabled()
    {
        subscribedTo?.OnLevelEnd.RemoveListener(levelFinished);
        subscribedTo = null;
    }

    /// <summary>Starts the end-screen routine for the outcome.</summary>
    public void LevelFinished(bool won) => StartRoutine(C_ShowingLevelEndScreen(won));

    /// <summary>Waits, shows the matching screen and, on a win, pays <see cref="WinReward"/> "Cash" after a further wait.</summary>
    public IEnumerator C_ShowingLevelEndScreen(bool won)
    {
        yield return TivralUtilities.GetWaitSeconds(delayBeforeShowingLevelEndScreen);
        if (won)
        {
            winScreenUIEG?.Show(true);
            yield return TivralUtilities.GetWaitSeconds(delayBeforeAddingCash);
            CurrencyManager.Instance?.AddCurrency(GameLevelManager.RewardCurrencyId, WinReward, true);
        }
        else
        {
            loseScreenUIEG?.Show(true);
        }
    }

    /// <summary>Its win screen's button: hides the screen and loads the next level.</summary>
    public void Next()
    {
        winScreenUIEG?.Hide(true);
        LevelManager.Instance?.LoadNextLevel();
    }

    /// <summary>Its loss screen's button: hides the screen and replays the level.</summary>
    public void Restart()
    {
        loseScreenUIEG?.Hide(true);
        LevelManager.Instance?.RestartLevel();
    }
}
