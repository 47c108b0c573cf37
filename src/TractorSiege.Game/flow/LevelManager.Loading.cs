using System.Collections;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

// Scene loading behind the loading screen.
public sealed partial class LevelManager
{
    /// <summary>Seconds the loading screen shows before the scene load begins.</summary>
    public const float LoadDelay = 0.5f;

    /// <summary>
    /// Shows the loading screen and starts the loading routine for <paramref name="sceneIndex"/>.
    /// While a load is running the request is refused with a warning: a second routine would raise
    /// the load events twice and load a second scene.
    /// </summary>
    public void LoadLevel(int sceneIndex)
    {
        if (RefuseWhileLoading(nameof(LoadLevel))) return;
        BeginLoad(sceneIndex);
    }

    /// <summary>
    /// The loading routine: raises <see cref="OnLoadStart"/>, waits <see cref="LoadDelay"/> seconds,
    /// starts the load, follows its progress on the bar once a frame, and when the scene is in
    /// place raises <see cref="OnLoadEnd"/>, hides the loading screen and raises
    /// <see cref="OnLevelStart"/> with the level number. A failed load raises neither: the scene
    /// still in place keeps input off and shows only the error screen.
    /// </summary>
    public IEnumerator LoadAsynchronously(int sceneIndex)
    {
        OnLoadStart.Raise();
        SetBarFill(0f);
        yield return TivralUtilities.GetWaitSeconds(LoadDelay);

        var load = Engine.Scenes.LoadAsync(sceneIndex);
        while (!load.IsDone)
        {
            SetBarFill(LoadingBarFill(load.Progress));
            yield return null;
        }

        if (load.Failed) RecoverFromFailedLoad(load);
        else
        {
            progressBeforeAdvance = null;
            OnLoadEnd.Raise();
        }
        loadingScreenUIEG?.Hide(true);
        // A failed load leaves the old scene in place (the loader has logged why); no level starts.
        if (!load.Failed) OnLevelStart.Raise(Engine.Prefs.GetInt(PlayerPrefKeys.CurrentLevel, 1));
    }

    /// <summary>The progress keys as they were before the last advance, so a level that fails to load costs the player nothing.</summary>
    private List<KeyValuePair<string, int>>? progressBeforeAdvance;

    private static readonly string[] ProgressKeys =
    [
        PlayerPrefKeys.LevelIndex, PlayerPrefKeys.CurrentLevel, PlayerPrefKeys.FinishedTutorialLevel,
        PlayerPrefKeys.ThanksForPlayingPopup, PlayerPrefKeys.LastSavedLevelIndex, PlayerPrefKeys.LastSavedLevel,
        PlayerPrefKeys.PlayerFinishedTheDemo,
    ];

    /// <summary>Remembers the progress keys before an advance writes them.</summary>
    private void RememberProgress()
    {
        progressBeforeAdvance = new List<KeyValuePair<string, int>>(ProgressKeys.Length);
        foreach (var key in ProgressKeys)
            if (Engine.Prefs.HasKey(key)) progressBeforeAdvance.Add(new KeyValuePair<string, int>(key, Engine.Prefs.GetInt(key)));
    }

    /// <summary>
    /// Puts the saved progress back as it was before the advance and shows the error screen alone:
    /// the level still in place (often one already won or lost) stays without input and drops its
    /// end screen, so nothing behind the error can be steered or pressed.
    /// </summary>
    private void RecoverFromFailedLoad(SceneLoad load)
    {
        InputManager.Instance?.SetInput(false);
        GameLevelManager.instance?.HideEndScreens();
        if (progressBeforeAdvance is { } saved)
        {
            foreach (var key in ProgressKeys) Engine.Prefs.DeleteKey(key);
            foreach (var (key, value) in saved) Engine.Prefs.SetInt(key, value);
            Engine.Prefs.Save();
            progressBeforeAdvance = null;
        }
        if (loadErrorText is not null) loadErrorText.Value = "This level could not be loaded.";
        loadErrorUIEG?.Show(true);
        Log.Warning($"Level {load.BuildIndex} did not load; the error screen offers the way back.");
    }

    /// <summary>The error screen's button: hides it and loads again the level that is still in place.</summary>
    public void ReturnFromFailedLoad()
    {
        loadErrorUIEG?.Hide(true);
        var back = Engine.Scenes.ActiveBuildIndex;
        LoadLevel(back <= 0 ? firstLevelIndex : back);
    }

    /// <summary>The loading bar's fill for a load progress: scene preparation ends at 0.9, which shows a full bar.</summary>
    public static float LoadingBarFill(float progress) => System.Math.Clamp(progress / 0.9f, 0f, 1f);

    private void BeginLoad(int sceneIndex)
    {
        if (CurrencyManager.Instance is { IsRewarding: true } || GameLevelManager.instance is { EndScreenInView: true })
        {
            loadingRoutine = StartRoutine(C_LoadingAfterEndScreen(sceneIndex));
            return;
        }
        loadingScreenUIEG?.Show(true);
        loadingRoutine = StartRoutine(LoadAsynchronously(sceneIndex));
    }

    /// <summary>
    /// Lets a reward animation that is still playing finish before anything covers its coins, then
    /// closes the end screen, and only once it is gone fades the loading screen in and loads as
    /// usual (the level counts as loading throughout). The loading screen never shows over an end
    /// screen, and no button of it keeps the focus over the loading screen.
    /// </summary>
    private IEnumerator C_LoadingAfterEndScreen(int sceneIndex)
    {
        while (CurrencyManager.Instance is { IsRewarding: true }) yield return null;
        // One more frame, so the screen shows the finished count before it closes.
        yield return null;
        var level = GameLevelManager.instance;
        level?.HideEndScreens(animated: true);
        while (level is { EndScreenInView: true } && Live(level)) yield return null;
        loadingScreenUIEG?.Show(true);
        // The load's own routine takes over the handle, so the level stops loading when it is in place.
        loadingRoutine = StartRoutine(LoadAsynchronously(sceneIndex));
    }

    private void SetBarFill(float fill)
    {
        if (loadingBarFillIMG is not null) loadingBarFillIMG.FillAmount = fill;
    }

    private bool RefuseWhileLoading(string request)
    {
        if (!IsLoading) return false;
        Log.Warning($"A level is already loading; {request} was ignored.");
        return true;
    }
}
