using System.Collections.Immutable;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Storage;

namespace TractorSiege.Game.Shared;

/// <summary>
/// The player's settings beyond the on/off switches: music and sound volume, reduced motion, full
/// screen and the driving and pause keys, read once from the store and written back at each change.
/// </summary>
/// <remarks>
/// The volumes sit on top of the old switches, which keep their meaning: <see cref="PlayerPrefKeys.MusicState"/>
/// 0 is volume 0, and a store that has the switch on but no volume plays at full volume. Setting a
/// volume writes the switch too (on above 0), so an older build reading the store hears what the
/// player chose. Bad stored values (a volume outside 0 to 100, a switch that is neither 0 nor 1, a
/// key number no key has or a reserved key, two actions on one key) are brought back to their
/// range or their defaults with one warning for all of them, and the game starts.
/// </remarks>
public sealed class GameSettings
{
    public const int MaxVolume = 100;

    /// <summary>How much one press of the panel's − or + changes a volume.</summary>
    public const int VolumeStep = 10;

    /// <summary>How strong a flash is with <see cref="ReduceMotion"/> on, against its full strength.</summary>
    public const float ReducedFlash = 0.35f;

    private static readonly PerEngine<GameSettings> current = new();

    private static readonly string[] KeyStoreKeys =
        [PlayerPrefKeys.KeyDriveUp, PlayerPrefKeys.KeyDriveDown, PlayerPrefKeys.KeyDriveLeft, PlayerPrefKeys.KeyDriveRight, PlayerPrefKeys.KeyPause];

    /// <summary>Every store key these settings keep, beside the old switches.</summary>
    public static ImmutableArray<string> StoreKeys { get; } =
        [PlayerPrefKeys.MusicVolume, PlayerPrefKeys.SFXVolume, PlayerPrefKeys.ReduceMotion, PlayerPrefKeys.FullScreen, .. KeyStoreKeys];

    private readonly PrefStore store;
    private int musicLevel = MaxVolume;
    private int soundLevel = MaxVolume;

    private GameSettings(PrefStore store) => this.store = store;

    /// <summary>The running engine's settings, or null before the settings manager has read them.</summary>
    public static GameSettings? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    /// <summary>Whether the running engine's player asked for reduced motion (false without settings).</summary>
    public static bool MotionReduced => current.Value is { ReduceMotion: true };

    /// <summary>Music volume, 0 (off) to 100.</summary>
    public int MusicVolume { get; private set; }

    /// <summary>Sound-effects volume, 0 (off) to 100.</summary>
    public int SoundVolume { get; private set; }

    /// <summary>No screen shake, and flashes at a third of their strength.</summary>
    public bool ReduceMotion { get; private set; }

    /// <summary>The saved full-screen choice, or null when the player never made one (the window keeps its own).</summary>
    public bool? FullScreen { get; private set; }

    /// <summary>The driving and pause keys.</summary>
    public KeyBindings Keys { get; } = new();

    /// <summary>Reads the settings from <paramref name="store"/>, repairing bad values there (see the remarks).</summary>
    public static GameSettings Load(PrefStore store)
    {
        var settings = new GameSettings(store);
        var problems = new List<string>();
        (settings.MusicVolume, settings.musicLevel) = ReadVolume(store, PlayerPrefKeys.MusicState, PlayerPrefKeys.MusicVolume, problems);
        (settings.SoundVolume, settings.soundLevel) = ReadVolume(store, PlayerPrefKeys.SFXState, PlayerPrefKeys.SFXVolume, problems);
        settings.ReduceMotion = ReadSwitch(store, PlayerPrefKeys.ReduceMotion, problems) ?? false;
        settings.FullScreen = ReadSwitch(store, PlayerPrefKeys.FullScreen, problems);
        settings.ReadKeys(problems);
        if (problems.Count > 0)
            Log.Warning($"Saved settings out of range were brought back: {string.Join("; ", problems)}.");
        return settings;
    }

    private static (int Volume, int Level) ReadVolume(PrefStore store, string switchKey, string volumeKey, List<string> problems)
    {
        var level = MaxVolume;
        if (store.HasKey(volumeKey))
        {
            var stored = store.GetInt(volumeKey);
            level = Math.Clamp(stored, 0, MaxVolume);
            if (level != stored)
            {
                problems.Add($"{volumeKey} {stored} reads as {level}");
                store.SetInt(volumeKey, level);
            }
        }
        var on = store.GetInt(switchKey, 1) != 0;
        return (on ? level : 0, level > 0 ? level : MaxVolume);
    }

    private static bool? ReadSwitch(PrefStore store, string key, List<string> problems)
    {
        if (!store.HasKey(key)) return null;
        var stored = store.GetInt(key);
        if (stored is 0 or 1) return stored == 1;
        problems.Add($"{key} {stored} takes its default");
        store.DeleteKey(key);
        return null;
    }

    private void ReadKeys(List<string> problems)
    {
        foreach (var action in KeyBindings.Actions)
        {
            var storeKey = KeyStoreKeys[(int)action];
            if (!store.HasKey(storeKey)) continue;
            var code = store.GetInt(storeKey);
            var key = KeyBindings.KeyOfCode(code);
            if (key == Key.None || !KeyBindings.IsBindable(key))
            {
                problems.Add($"{storeKey} {code} is no key the game lets {KeyBindings.NameOf(action)} have, so it is {KeyBindings.NameOf(KeyBindings.Defaults[(int)action])} again");
                store.DeleteKey(storeKey);
                continue;
            }
            Keys.Set(action, key);
        }
        foreach (var action in KeyBindings.Actions)
        {
            var holder = Keys.ActionOf(Keys.KeyFor(action));
            if (holder == action) continue;
            problems.Add($"{KeyBindings.NameOf(holder!.Value)} and {KeyBindings.NameOf(action)} were both on {KeyBindings.NameOf(Keys.KeyFor(action))}, so every key is back on its default");
            RestoreDefaultKeys();
            return;
        }
    }

    /// <summary>Sets the music volume (clamped to 0–100) and saves it with the music switch.</summary>
    public void SetMusicVolume(int volume) => MusicVolume = SaveVolume(volume, PlayerPrefKeys.MusicState, PlayerPrefKeys.MusicVolume, ref musicLevel);

    /// <summary>Sets the sound-effects volume (clamped to 0–100) and saves it with the sound switch.</summary>
    public void SetSoundVolume(int volume) => SoundVolume = SaveVolume(volume, PlayerPrefKeys.SFXState, PlayerPrefKeys.SFXVolume, ref soundLevel);

    /// <summary>Music off, or back on at the volume it had.</summary>
    public void ToggleMusic() => SetMusicVolume(MusicVolume > 0 ? 0 : musicLevel);

    /// <summary>Sound effects off, or back on at the volume they had.</summary>
    public void ToggleSound() => SetSoundVolume(SoundVolume > 0 ? 0 : soundLevel);

    private int SaveVolume(int volume, string switchKey, string volumeKey, ref int level)
    {
        volume = Math.Clamp(volume, 0, MaxVolume);
        store.SetInt(switchKey, volume > 0 ? 1 : 0);
        if (volume > 0)
        {
            level = volume;
            store.SetInt(volumeKey, volume);
        }
        return volume;
    }

    public void SetReduceMotion(bool value)
    {
        ReduceMotion = value;
        store.SetInt(PlayerPrefKeys.ReduceMotion, value ? 1 : 0);
    }

    public void SetFullScreen(bool value)
    {
        FullScreen = value;
        store.SetInt(PlayerPrefKeys.FullScreen, value ? 1 : 0);
    }

    /// <summary>Puts <paramref name="action"/> on <paramref name="key"/> and saves it, unless the key is taken or reserved.</summary>
    public BindOutcome Bind(DriveAction action, Key key, out DriveAction? holder)
    {
        var outcome = Keys.Bind(action, key, out holder);
        if (outcome == BindOutcome.Bound) store.SetInt(KeyStoreKeys[(int)action], KeyBindings.CodeOf(key));
        return outcome;
    }

    /// <summary>Every action back on its default key; the store forgets the player's keys.</summary>
    public void RestoreDefaultKeys()
    {
        Keys.RestoreDefaults();
        foreach (var storeKey in KeyStoreKeys) store.DeleteKey(storeKey);
    }
}
