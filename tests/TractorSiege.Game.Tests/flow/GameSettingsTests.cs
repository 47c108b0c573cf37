/*
 * Checks that volumes, drive keys and reduced motion are read from the store, corrected when bad,
 * changed at run time and obeyed by the game. The two table-driven tests write raw key=value pairs
 * with Seed, start a world on them and compare what GameSettings reads with what is left in the
 * store. The others change settings through the managers or the settings panel and watch the
 * effect on sound, movement and camera. GameSettings.Current is static state, so each test reads
 * it only after its own world has run.
 */
using System.Numerics;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Input;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>The settings beyond the on/off switches: volumes over the old switches, bad stored values, rebinding and reduced motion.</summary>
public class GameSettingsTests
{
    /// <summary>
    /// Matched as a prefix, so the rest of the message may vary and warnings from other checks are
    /// not counted.
    /// </summary>
    private const string Warning = "Saved settings out of range were brought back";

    /// <summary>
    /// A null in the last two columns means the key must be absent, which is different from a
    /// stored 0.
    /// </summary>
    public static TheoryData<string, int, int, int, int?, int?> StoredVolumes => new()
    {
        // stored (key=value;…), music and sound volume read, warnings, MUSIC_VOLUME and SFX_VOLUME in the store afterwards
        { "", 100, 100, 0, null, null },
        // Stores of the old kind: the switches alone.
        { "MUSIC_STATE=1;SFX_STATE=1", 100, 100, 0, null, null },
        { "MUSIC_STATE=0;SFX_STATE=1", 0, 100, 0, null, null },
        { "MUSIC_STATE=1;SFX_STATE=0", 100, 0, 0, null, null },
        // A volume kept while its switch is off stays off.
        { "MUSIC_STATE=0;MUSIC_VOLUME=40;SFX_VOLUME=70", 0, 70, 0, 40, 70 },
        // Out of range: clamped, written back, one warning for all of them.
        { "MUSIC_VOLUME=250;SFX_VOLUME=-5", 100, 0, 1, 100, 0 },
        { "MUSIC_VOLUME=-1", 0, 100, 1, 0, null },
        // A switch that is neither on nor off reads as its default (on; the switches' own check warns), then the volume counts.
        { "MUSIC_STATE=7;MUSIC_VOLUME=30", 30, 100, 0, 30, null },
    };

    [Theory]
    [MemberData(nameof(StoredVolumes))]
    public void StoredVolumes_ReadOverTheOldSwitches_AndBadOnesAreBroughtBack(string stored, int music, int sound, int warnings, int? musicAfter, int? soundAfter)
    {
        using var data = Seed(stored);
        using var world = new GameWorld(data.Path);
        world.Frame();
        var settings = GameSettings.Current!;
        Assert.Equal((music, sound), (settings.MusicVolume, settings.SoundVolume));
        // A volume of 0 and a switch that is off are one state: music reads as off and sound as
        // muted exactly when the volume is 0.
        Assert.Equal(music > 0, GlobalNode("Music").GetComponent<MusicManager>()!.isOn);
        Assert.Equal(sound == 0, SFXManager.Instance!.IsMuted());
        Assert.Equal(warnings, world.LogLines.Of(Engine.Core.LogLevel.Warning).Count(m => m.StartsWith(Warning, StringComparison.Ordinal)));
        // Only bad values are rewritten. With MUSIC_VOLUME=-1 the store ends with music at 0 and
        // still no sound key. With music switched off at 40, 0 is read but 40 stays stored.
        Assert.Equal(musicAfter, Stored(world, PlayerPrefKeys.MusicVolume));
        Assert.Equal(soundAfter, Stored(world, PlayerPrefKeys.SFXVolume));
        Assert.False(settings.ReduceMotion);
        Assert.Null(settings.FullScreen);
    }

    [Fact]
    public void Volumes_StepAndClamp_ZeroIsTheSwitchOff_AndTheSwitchComesBackAtTheLastVolume()
    {
        using var data = new TempDirectory();
        using (var world = new GameWorld(data.Path))
        {
            world.Frame();
            var music = GlobalNode("Music").GetComponent<MusicManager>()!;
            // The source's loudness at the full setting need not be 1, so 30 is checked as three
            // tenths of this value.
            var full = music.musicAudioSource!.Volume;
            music.SetVolume(30);
            Assert.Equal(full * 0.3f, music.musicAudioSource.Volume, 4);
            music.ToggleMusic();
            // The fallback of -1 tells a switch stored as 0 from one never stored.
            Assert.Equal((false, 0), (music.isOn, world.Prefs.GetInt(PlayerPrefKeys.MusicState, -1)));
            music.ToggleMusic();
            Assert.Equal((true, 30), (music.isOn, GameSettings.Current!.MusicVolume));

            var sfx = SFXManager.Instance!;
            sfx.SetVolume(10);
            // Clamped to 0, which mutes. The 10 set just before is what the switch must bring
            // back, not 0.
            sfx.SetVolume(-40);
            Assert.True(sfx.IsMuted());
            Assert.Equal(0, world.Prefs.GetInt(PlayerPrefKeys.SFXState, -1));
            sfx.ToggleSFX();
            Assert.Equal(10, GameSettings.Current.SoundVolume);
            sfx.SetVolume(500);
            Assert.Equal(GameSettings.MaxVolume, GameSettings.Current.SoundVolume);
            // Changed before this world closes, so the next one can only know it from the store.
            // The sound volume it reads is 100, the clamped result of 500.
            GameSettings.Current.SetReduceMotion(true);
        }
        using var again = new GameWorld(data.Path);
        again.Frame();
        Assert.Equal((30, 100, true), (GameSettings.Current!.MusicVolume, GameSettings.Current.SoundVolume, GameSettings.Current.ReduceMotion));
    }

    /// <summary>
    /// Keys are stored as numbers: 73 is I, 75 is K, 83 is S and 256 is Escape. A missing entry
    /// means the default, so 83 for Up alone already clashes with Down's default S.
    /// </summary>
    public static TheoryData<string, Key, Key, bool> StoredKeys => new()
    {
        // stored, Up and Down read, warned
        { "KEY_DRIVE_UP=73", Key.I, Key.S, false },
        { "KEY_DRIVE_UP=73;KEY_DRIVE_DOWN=75", Key.I, Key.K, false },
        // A number no key has, a reserved key (Escape), two actions on one key (I; S on Up and the default Down).
        { "KEY_DRIVE_UP=99999", Key.W, Key.S, true },
        { "KEY_DRIVE_UP=256", Key.W, Key.S, true },
        { "KEY_DRIVE_UP=73;KEY_DRIVE_DOWN=73", Key.W, Key.S, true },
        { "KEY_DRIVE_UP=83", Key.W, Key.S, true },
    };

    [Theory]
    [MemberData(nameof(StoredKeys))]
    public void StoredKeys_ReadAsTheirKeys_AndBadOnesTakeTheDefaults(string stored, Key up, Key down, bool warned)
    {
        using var data = Seed(stored);
        using var world = new GameWorld(data.Path);
        world.Frame();
        var keys = GameSettings.Current!.Keys;
        Assert.Equal((up, down), (keys.KeyFor(DriveAction.Up), keys.KeyFor(DriveAction.Down)));
        Assert.Equal(warned ? 1 : 0, world.LogLines.Of(Engine.Core.LogLevel.Warning).Count(m => m.StartsWith(Warning, StringComparison.Ordinal)));
        // One bad entry resets the whole set. With 73 stored for both actions, neither keeps I: Up
        // returns to W and Down to S.
        if (warned) Assert.True(keys.AreDefaults);
    }

    [Fact]
    public void ReboundKey_Drives_TheOldOneNoLonger_AConflictIsRefused_AndTheDefaultsComeBack()
    {
        using var data = new TempDirectory();
        using var world = new GameWorld(data.Path);
        // Set before loading is finished, because this store is empty and has no mark for a
        // finished tutorial.
        world.Levels.tutorialLevelAvailable = false;
        world.FinishLoading();
        world.Frames(30);
        PauseMenu.Instance!.settingsMenu!.Show(false);
        world.Frame();
        var panel = SettingsPanel.Instance!;
        var input = InputManager.Instance!;

        // Through the panel, as a player does it: press the rebind button, then the new key.
        panel.StartRebinding(DriveAction.Up);
        // The key travels through the engine's input queue, so this covers the panel listening for
        // it and not just the binding call.
        Press(world, Key.I);
        Assert.Equal(Key.I, GameSettings.Current!.Keys.KeyFor(DriveAction.Up));
        // Saved as the key's number, the same form that the stored rows above are read from.
        Assert.Equal(73, world.Prefs.GetInt(PlayerPrefKeys.KeyDriveUp, -1));
        Assert.False(panel.IsWaitingForKey);
        // The settings menu is closed first, so the driving checks run in normal play.
        PauseMenu.Instance.settingsMenu.Hide(false);
        world.Frames(2);

        // Only the length is compared: 1 means the key drives at full strength, 0 that it does
        // nothing.
        Assert.Equal(1f, HeldMove(world, input, Key.I).Length(), 3);
        Assert.Equal(0f, HeldMove(world, input, Key.W).Length(), 3);
        Assert.Equal(1f, HeldMove(world, input, Key.Up).Length(), 3); // the arrows always drive

        // I is Up's now: Down cannot have it, nor Escape (the panel's cancel) nor Enter.
        panel.StartRebinding(DriveAction.Down);
        // OfferKey hands the panel a key directly and returns the verdict, which a queued key
        // press could not.
        Assert.Equal(BindOutcome.Taken, panel.OfferKey(Key.I));
        Assert.Contains("already drives Up", panel.statusText!.Value, StringComparison.Ordinal);
        Assert.Equal(BindOutcome.Reserved, GameSettings.Current.Bind(DriveAction.Down, Key.Enter, out _));
        // Both refusals must leave Down on its earlier key.
        Assert.Equal(Key.S, GameSettings.Current.Keys.KeyFor(DriveAction.Down));

        // The pause key follows its binding.
        GameSettings.Current.Bind(DriveAction.Pause, Key.O, out _);
        // P must do nothing now that Pause is on O. It is tried first, while the menu is still
        // closed, so an open menu later can only come from O.
        Press(world, Key.P);
        Assert.False(PauseMenu.Instance!.IsOpen);
        Press(world, Key.O);
        world.Frames(20);
        Assert.True(PauseMenu.Instance!.IsOpen);

        panel.RestoreDefaultKeys();
        Assert.True(GameSettings.Current.Keys.AreDefaults);
        // Defaults are kept as missing entries, not as the default key's number.
        Assert.False(world.Prefs.HasKey(PlayerPrefKeys.KeyDriveUp));
    }

    [Fact]
    public void ReduceMotion_StopsEveryShake_AndSoftensTheHitFlash()
    {
        using var world = new GameWorld();
        world.Levels.tutorialLevelAvailable = false;
        world.FinishLoading();
        world.Frames(30);
        var rig = CameraRig.Instance!;
        var field = world.Engine.Service<ImpulseField>();
        var camera = world.Spawn("Camera");
        var shake = world.Spawn("Shake").AddComponent(new CameraShake { cam = camera.Transform });
        world.Frame();

        // Impulses may already be in the field, so the counts are compared with this start value.
        var before = field.Count;
        rig.ShakeCamera(2f);
        rig.ShakeCamera();
        Assert.Equal(before + 2, field.Count);

        GameSettings.Current!.SetReduceMotion(true);
        rig.ShakeCamera(2f);
        rig.ShakeCamera();
        // No frame has run since the first two shakes, so the count can neither fade nor hide a
        // new impulse: it must be exactly the same.
        Assert.Equal(before + 2, field.Count);
        // CameraShake acts on the camera's transform and not on the impulse field, so it needs its
        // own check against the resting position.
        var rest = camera.Transform.LocalPosition;
        shake.ShakeCamera(0.3f, 1f);
        for (var i = 0; i < 30; i++)
        {
            world.Frame();
            // Checked in every frame, since a shaking camera could happen to be back at rest at
            // the end.
            Assert.Equal(rest, camera.Transform.LocalPosition);
        }

        var flashed = world.Spawn("Flashed");
        var mesh = flashed.AddComponent(new Engine.Rendering.MeshRenderer());
        // Starting from black, the colour value after the flash is the flash's own amount, to be
        // compared directly with ReducedFlash.
        mesh.Material.BaseColor = new Vector4(0f, 0f, 0f, 1f);
        var flash = flashed.AddComponent(new HitFlash { strength = 1f, duration = 1f });
        world.Frame();
        flash.Flash();
        // Read straight after Flash with no frame between, before the flash can fade.
        Assert.Equal(GameSettings.ReducedFlash, mesh.Material.BaseColor.X, 3);
    }

    /// <summary>
    /// Reads the movement while the key is still held, then releases it and runs two frames so the
    /// next call starts from rest.
    /// </summary>
    private static Vector2 HeldMove(GameWorld world, InputManager input, Key key)
    {
        world.Engine.Input.QueueKey(key, true);
        world.Frame();
        var move = input.GetMoveInput();
        world.Engine.Input.QueueKey(key, false);
        world.Frames(2);
        return move;
    }

    /// <summary>
    /// Press and release are queued in separate frames, so the game sees the key down for one whole
    /// frame.
    /// </summary>
    private static void Press(GameWorld world, Key key)
    {
        world.Engine.Input.QueueKey(key, true);
        world.Frame();
        world.Engine.Input.QueueKey(key, false);
        world.Frame();
    }

    /// <summary>
    /// Builds a store from text such as "MUSIC_VOLUME=250;SFX_VOLUME=-5" and always marks the
    /// tutorial as finished. Empty text adds nothing more, because empty pieces are dropped before
    /// they are split at the equals sign. The caller owns the directory and must dispose it after
    /// the world.
    /// </summary>
    private static TempDirectory Seed(string stored)
    {
        var data = new TempDirectory();
        var store = data.ReadStore();
        store.SetInt(PlayerPrefKeys.FinishedTutorialLevel, 1);
        foreach (var pair in stored.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=');
            store.SetInt(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        store.Save();
        return data;
    }

    /// <summary>
    /// Returns null for a missing key, so a value that was never written is not mistaken for 0.
    /// </summary>
    private static int? Stored(GameWorld world, string key) => world.Prefs.HasKey(key) ? world.Prefs.GetInt(key) : null;

    /// <summary>
    /// Searches below the persistent root. A wrong name gives null despite the mark, and the test
    /// then fails where the result is used.
    /// </summary>
    private static Engine.Core.Node GlobalNode(string name) => GlobalManager.Instance!.Node.FindDeep(name)!;
}
