using System.Globalization;
using TractorSiege.Engine.Analytics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Game.Shared;

/// <summary>
/// Reports the player's progress: level starts to the game-analytics service, completed levels to
/// all three services, and design events for upgrades and power-ups.
/// </summary>
/// <remarks>
/// Lifecycle: created (becomes <see cref="Instance"/>) → first active (initialises the
/// game-analytics client, listens to <see cref="ILevelSignals.OnLevelEnd"/>) → disabled (stops
/// listening). Level starts arrive through the level manager. Reports are fire and forget; the
/// clients are the engine's <see cref="AnalyticsClients"/>. Main thread only.
/// </remarks>
public sealed class AnalyticsManager : Component
{
    /// <summary>The usage service's predefined event for a completed level.</summary>
    public const string LevelCompletedEvent = "LEVEL_COMPLETED";

    private static readonly PerEngine<AnalyticsManager> instance = new();

    /// <summary>The live analytics manager, or null. A newer one takes the field over.</summary>
    public static AnalyticsManager? Instance => Live(instance.Value) ? instance.Value : null;

    /// <summary>Whether level reports are echoed to the log.</summary>
    public bool debugEnabled;

    /// <summary>The level number of the last level start; 0 until the first.</summary>
    public int curLoadedLevel;

    private readonly Action<bool> onLevelEnd;
    private ILevelSignals? subscribedTo;

    public AnalyticsManager() => onLevelEnd = OnLevelEnd;

    private AnalyticsClients Clients => Engine.Service<AnalyticsClients>();

    public override void OnCreated() => instance.Value = this;

    public override void OnStart()
    {
        Clients.Game.Initialize();
        if (debugEnabled) Log.Info("<color=yellow> [Analysis Event] GameStart </color>");
        subscribedTo = ILevelSignals.Current?.Invoke();
        subscribedTo?.OnLevelEnd.AddListener(onLevelEnd);
    }

    public override void OnDisabled()
    {
        subscribedTo?.OnLevelEnd.RemoveListener(onLevelEnd);
        subscribedTo = null;
    }

    /// <summary>A level started: remembered for the design events and sent as a progression start.</summary>
    public void OnLevelStart(int _level)
    {
        curLoadedLevel = _level;
        var name = _level.ToString(CultureInfo.InvariantCulture);
        Clients.Game.ProgressionEvent(ProgressionStatus.Start, name);
        if (debugEnabled) Log.Info("<color=yellow> [Analysis Event] LevelStart: " + name + " </color>");
    }

    /// <summary>A level ended: a won level goes to every service with the stored level number; a lost one sends nothing.</summary>
    public void OnLevelEnd(bool won)
    {
        var n = Engine.Prefs.GetInt(PlayerPrefKeys.CurrentLevel, 1);
        if (!won) return;
        var name = n.ToString(CultureInfo.InvariantCulture);
        var clients = Clients;
        clients.Attribution.SendEvent("af_level_achieved", new Dictionary<string, string> { ["af_level"] = name });
        clients.Game.ProgressionEvent(ProgressionStatus.Complete, name);
        clients.Usage.LogPredefinedEvent(LevelCompletedEvent, new Dictionary<string, int> { ["LEVEL_NUMBER"] = n });
        if (debugEnabled) Log.Info("<color=yellow> [Analysis Event] LevelComplete: af_level " + name + " </color>");
    }

    public void PowerUpgradedEvent(int upgradeLevel) =>
        Design("Upgrade:Level" + Number(curLoadedLevel) + ":Power:" + Number(upgradeLevel));

    public void EnergyUpgradedEvent(int upgradeLevel) =>
        Design("Upgrade:Level" + Number(curLoadedLevel) + ":Energy:" + Number(upgradeLevel));

    public void PurchasedPowerupEvent(string powerupName) =>
        Design("Purchased:Level" + Number(curLoadedLevel) + ":Powerup:" + powerupName);

    public void UsedPowerupEvent(string powerupName) =>
        Design("Used:Level" + Number(curLoadedLevel) + ":Powerup:" + powerupName);

    private void Design(string eventName)
    {
        Clients.Game.DesignEvent(eventName);
        Log.Info("<color=yellow> [Analysis Event]: " + eventName + " </color>");
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
