using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Time;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

/// <summary>
/// The settings panel's words and its new controls: the volume steps, reduced motion, full screen
/// and the key rebinding, each a focusable button. Every label says what the control holds now
/// ("Music", "80 %", "Joystick: floating", "Up: W").
/// </summary>
/// <remarks>
/// A rebind button waits for the next key: a free key is taken and saved, a key another action
/// holds or one the game keeps for itself is refused with a line saying why, and Escape gives up
/// waiting. While it waits, and in the frame it stops, no other part of the game reads the keys
/// (the pause menu leaves Escape and the pause key alone). Labels are written only when what they
/// show changed, so an open panel allocates nothing from frame to frame. Main thread only.
/// </remarks>
public sealed class SettingsPanel : Component
{
    private static readonly PerEngine<SettingsPanel> instance = new();

    /// <summary>The live panel, or null.</summary>
    public static SettingsPanel? Instance => Live(instance.Value) ? instance.Value : null;

    public MusicManager? music;
    public SFXManager? sound;
    public GameSettingsManager? settingsManager;
    public JoystickChoice? joystickChoice;

    public Text? musicVolumeText;
    public Text? soundVolumeText;
    public Text? vibrationText;
    public Text? joystickText;
    public Text? reduceMotionText;
    public Text? ghostsText;
    public Text? fullScreenText;

    /// <summary>The rebind buttons' captions, in <see cref="KeyBindings.Actions"/> order.</summary>
    public Text?[] keyTexts = new Text?[KeyBindings.Actions.Length];

    /// <summary>One line under the keys: what a rebind is waiting for, or why a key was refused.</summary>
    public Text? statusText;

    private DriveAction? waitingFor;
    private long waitStartedFrame = -1;
    private Key startingKey;
    private long waitEndedFrame = -1;
    private int shown = int.MinValue;

    /// <summary>Whether a rebind button waits for a key (true in the frame it stops, too).</summary>
    public bool IsWaitingForKey => waitingFor is not null || waitEndedFrame == Engine.Clock.FrameCount;

    /// <summary>The action a rebind button waits for a key for, or null.</summary>
    public DriveAction? WaitingFor => waitingFor;

    private static GameSettings? Settings => GameSettings.Current;

    public override void OnCreated() => instance.Value = this;

    public override void OnStart() => Refresh();

    public override void OnDisabled()
    {
        // Closing the panel gives up a rebind half done.
        if (waitingFor is not null) StopWaiting(null);
    }

    public void MusicDown() => music?.SetVolume((Settings?.MusicVolume ?? 0) - GameSettings.VolumeStep);

    public void MusicUp() => music?.SetVolume((Settings?.MusicVolume ?? 0) + GameSettings.VolumeStep);

    public void SoundDown() => sound?.SetVolume((Settings?.SoundVolume ?? 0) - GameSettings.VolumeStep);

    public void SoundUp() => sound?.SetVolume((Settings?.SoundVolume ?? 0) + GameSettings.VolumeStep);

    public void ToggleReduceMotion()
    {
        Settings?.SetReduceMotion(!Settings.ReduceMotion);
        Refresh();
    }

    /// <summary>Full screen on or off; the window follows at its next frame, and the choice is saved.</summary>
    public void ToggleFullScreen()
    {
        if (Settings is not { } settings) return;
        settings.SetFullScreen(!Engine.Screen.FullScreen);
        Engine.Screen.FullScreen = settings.FullScreen == true;
        Refresh();
    }

    /// <summary>The rebind button's action: waits for the next key for <paramref name="action"/>.</summary>
    public void StartRebinding(DriveAction action)
    {
        waitingFor = action;
        // The press that started the wait (Enter, Space) is not the key chosen.
        waitStartedFrame = Engine.Clock.FrameCount;
        startingKey = FirstKeyDown();
        SetStatus($"Press a key for {KeyBindings.NameOf(action)} (Escape: keep {KeyBindings.NameOf(Settings?.Keys.KeyFor(action) ?? KeyBindings.Defaults[(int)action])})");
    }

    /// <summary>Every action back on its default key.</summary>
    public void RestoreDefaultKeys()
    {
        Settings?.RestoreDefaultKeys();
        if (waitingFor is not null) StopWaiting(null);
        SetStatus("The default keys are back.");
    }

    /// <summary>Offers <paramref name="key"/> to the action being waited for, as a key press does.</summary>
    public BindOutcome? OfferKey(Key key)
    {
        if (waitingFor is not { } action || Settings is not { } settings) return null;
        if (key == Key.Escape)
        {
            StopWaiting($"{KeyBindings.NameOf(action)} stays on {KeyBindings.NameOf(settings.Keys.KeyFor(action))}.");
            return null;
        }
        var outcome = settings.Bind(action, key, out var holder);
        StopWaiting(outcome switch
        {
            BindOutcome.Bound => $"{KeyBindings.NameOf(action)} is on {KeyBindings.NameOf(key)} now.",
            BindOutcome.Taken => $"{KeyBindings.NameOf(key)} already drives {KeyBindings.NameOf(holder!.Value)}: choose another key.",
            _ => $"{KeyBindings.NameOf(key)} is kept for the menus, power-ups or the arrows: choose another key.",
        });
        return outcome;
    }

    public override void OnFrame()
    {
        if (waitingFor is not null)
        {
            var key = FirstKeyDown();
            if (key != Key.None && !(key == startingKey && Engine.Clock.FrameCount == waitStartedFrame)) OfferKey(key);
        }
        var state = Signature();
        if (state != shown) Refresh();
    }

    private Key FirstKeyDown()
    {
        var input = Engine.Input;
        for (var key = Key.A; key <= Key.F12; key++)
            if (input.IsKeyDown(key)) return key;
        return Key.None;
    }

    private void StopWaiting(string? status)
    {
        waitingFor = null;
        waitEndedFrame = Engine.Clock.FrameCount;
        if (status is not null) SetStatus(status);
    }

    private void SetStatus(string line)
    {
        if (statusText is not null) statusText.Value = line;
    }

    // What the labels show, folded into one number so an unchanged panel writes nothing.
    private int Signature()
    {
        if (Settings is not { } s) return 0;
        var hash = new HashCode();
        hash.Add(s.MusicVolume);
        hash.Add(s.SoundVolume);
        hash.Add(s.ReduceMotion);
        hash.Add(Engine.Screen.FullScreen);
        hash.Add(settingsManager is { vibrationState: true });
        hash.Add(joystickChoice is { useFixed: true });
        hash.Add(LevelRecords.GhostsShown(Engine.Prefs));
        foreach (var action in KeyBindings.Actions) hash.Add(s.Keys.KeyFor(action));
        return hash.ToHashCode();
    }

    /// <summary>Writes every label from the settings as they are now.</summary>
    public void Refresh()
    {
        shown = Signature();
        if (Settings is not { } s) return;
        if (musicVolumeText is not null) musicVolumeText.Value = Percent(s.MusicVolume);
        if (soundVolumeText is not null) soundVolumeText.Value = Percent(s.SoundVolume);
        if (vibrationText is not null) vibrationText.Value = settingsManager is { vibrationState: true } ? "Vibration: on" : "Vibration: off";
        if (joystickText is not null) joystickText.Value = joystickChoice is { useFixed: true } ? "Joystick: fixed" : "Joystick: floating";
        if (reduceMotionText is not null) reduceMotionText.Value = s.ReduceMotion ? "Reduce motion: on" : "Reduce motion: off";
        if (fullScreenText is not null) fullScreenText.Value = Engine.Screen.FullScreen ? "Full screen: on" : "Full screen: off";
        if (ghostsText is not null) ghostsText.Value = LevelRecords.GhostsShown(Engine.Prefs) ? "Ghosts: on" : "Ghosts: off";
        foreach (var action in KeyBindings.Actions)
            if (keyTexts[(int)action] is { } text) text.Value = $"{KeyBindings.NameOf(action)}: {KeyBindings.NameOf(s.Keys.KeyFor(action))}";
    }

    private static string Percent(int volume) => volume == 0 ? "Off" : $"{volume} %";
}
