using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

/// <summary>
/// The settings menu's owner: the settings button (shown only inside regular levels), the menu's
/// header and the vibration switch, saved under <see cref="PlayerPrefKeys.VibrationState"/>.
/// </summary>
/// <remarks>
/// Lifecycle: created (becomes <see cref="Instance"/>, hides the button at once, restores and
/// re-saves the vibration choice, and makes the device's haptics follow the saved choice) → first
/// active (listens to the level manager's load events for good). The button hides when a load
/// starts from a regular level and shows when a load ends in one; scenes at build index 0 and 1
/// never show it. The game triggers no vibration itself. At creation it also reads the player's
/// other settings (<see cref="GameSettings"/>) for this engine, and from its start it keeps the
/// saved full-screen choice and the window's in step, whichever side changed (the panel, or the
/// window's own full-screen key). Main thread only.
/// </remarks>
public sealed class GameSettingsManager : Component
{
    private static readonly PerEngine<GameSettingsManager> instance = new();

    /// <summary>The live settings manager, or null. A newer one takes the field over.</summary>
    public static GameSettingsManager? Instance => Live(instance.Value) ? instance.Value : null;

    /// <summary>The menu's header.</summary>
    public UiElement? headerUIE;

    /// <summary>The button that opens the settings menu.</summary>
    public UiElement? settingsBtnUIE;

    /// <summary>The vibration button's face shown while vibration is off.</summary>
    public SpriteShape vibrationOnSprite = GameIcons.VibrationOff;

    /// <summary>The vibration button's face shown while vibration is on.</summary>
    public SpriteShape vibrationOffSprite = GameIcons.VibrationOn;

    /// <summary>The vibration button's image.</summary>
    public Image? vibrationBtnIMG;

    /// <summary>Whether vibration is on.</summary>
    public bool vibrationState;

    /// <summary>The ghost button's image; its face shows whether ghosts are shown.</summary>
    public Image? ghostBtnIMG;

    public SpriteShape ghostsShownSprite = GameIcons.GhostOn;
    public SpriteShape ghostsHiddenSprite = GameIcons.GhostOff;

    // The haptics read the saved key themselves, with their own default of off.
    private Func<bool>? vibrationAllowed;

    private readonly Action onLoadStart;
    private readonly Action onLoadEnd;

    public GameSettingsManager()
    {
        onLoadStart = OnLoadStart;
        onLoadEnd = OnLoadEnd;
    }

    private bool fullScreenSeen;

    public override void OnCreated()
    {
        instance.Value = this;
        GameSettings.Current = GameSettings.Load(Engine.Prefs);
        settingsBtnUIE?.Hide(false);
        var prefs = Engine.Prefs;
        Engine.Service<Haptics>().IsAllowed = vibrationAllowed ??= () => prefs.GetInt(PlayerPrefKeys.VibrationState, 0) != 0;
        // The menu reads an absent choice as on and the haptics as off: it is put in as on, so both
        // agree, and saved with the player's first change (a first start that changes nothing writes nothing).
        Engine.Prefs.SetDefault(PlayerPrefKeys.VibrationState, 1);
        vibrationState = Engine.Prefs.GetInt(PlayerPrefKeys.VibrationState, 1) == 1;
        SetVibration(vibrationState);
        // Reading the choice writes nothing: the key appears once the player has made one.
        ShowGhostFace(LevelRecords.GhostsShown(Engine.Prefs));
    }

    public override void OnStart()
    {
        if (GameSettings.Current?.FullScreen is { } fullScreen) Engine.Screen.FullScreen = fullScreen;
        fullScreenSeen = Engine.Screen.FullScreen;
        if (LevelManager.Instance is not { } levels) return;
        levels.OnLoadStart.AddListener(onLoadStart);
        levels.OnLoadEnd.AddListener(onLoadEnd);
        // A game started straight in a level (--level) has no load to end: show the button now.
        if (!levels.IsLoading) SetSettingsBTN(true);
    }

    public override void OnFrame()
    {
        if (Engine.Screen.FullScreen == fullScreenSeen) return;
        fullScreenSeen = Engine.Screen.FullScreen;
        GameSettings.Current?.SetFullScreen(fullScreenSeen);
    }

    /// <summary>The vibration button's action.</summary>
    public void ToggleVibration() => SetVibration(!vibrationState);

    /// <summary>Sets and saves the vibration choice and the button's face.</summary>
    public void SetVibration(bool value)
    {
        vibrationState = value;
        Engine.Prefs.SetInt(PlayerPrefKeys.VibrationState, value ? 1 : 0);
        if (vibrationBtnIMG is not null) vibrationBtnIMG.Shape = value ? vibrationOffSprite : vibrationOnSprite;
    }

    /// <summary>The ghost button's action: shows or hides the ghosts of best runs, from this frame on, and saves the choice.</summary>
    public void ToggleGhosts()
    {
        var shown = !LevelRecords.GhostsShown(Engine.Prefs);
        Engine.Prefs.SetInt(PlayerPrefKeys.GhostsShown, shown ? 1 : 0);
        ShowGhostFace(shown);
    }

    private void ShowGhostFace(bool shown)
    {
        if (ghostBtnIMG is not null) ghostBtnIMG.Shape = shown ? ghostsShownSprite : ghostsHiddenSprite;
    }

    /// <summary>Shows or hides the settings button, animated, while the active scene is a regular level (build index above 1).</summary>
    public void SetSettingsBTN(bool value)
    {
        if (Engine.Scenes.ActiveBuildIndex <= 1 || settingsBtnUIE is null) return;
        if (value) settingsBtnUIE.Show(true);
        else settingsBtnUIE.Hide(true);
    }

    public void OnLoadStart() => SetSettingsBTN(false);

    public void OnLoadEnd() => SetSettingsBTN(true);

    /// <summary>Shows or hides the menu's header, at once when <paramref name="immediate"/>.</summary>
    public void SetHeader(bool value, bool immediate)
    {
        if (headerUIE is null) return;
        if (value) headerUIE.Show(!immediate);
        else headerUIE.Hide(!immediate);
    }
}
