using System.Collections;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Presentation;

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
    /// <see cref="OnLevelStart"/> with the level number.
    /// </summary>
    public IEnumerator LoadAsynchronously(int sceneIndex)
    {
        OnLoadStart.Raise();
        SetBarFill(0f);
        yield return TivralUtilities.GetWaitSeconds(LoadDelay);

        var load = Scenes.LoadAsync(sceneIndex);
        while (!load.IsDone)
        {
            SetBarFill(LoadingBarFill(load.Progress));
            yield return null;
        }

        OnLoadEnd.Raise();
        loadingScreenUIEG?.Hide(true);
        // A failed load leaves the old scene in place (the loader has logged why); no level starts.
        if (!load.Failed) OnLevelStart.Raise(Prefs.GetInt(PlayerPrefKeys.CurrentLevel, 1));
    }

    /// <summary>The loading bar's fill for a load progress: scene preparation ends at 0.9, which shows a full bar.</summary>
    public static float LoadingBarFill(float progress) => System.Math.Clamp(progress / 0.9f, 0f, 1f);

    private void BeginLoad(int sceneIndex)
    {
        loadingScreenUIEG?.Show(true);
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
