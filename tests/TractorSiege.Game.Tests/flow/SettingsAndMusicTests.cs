/*
 * Checks that the vibration, music and sound switches start with the right defaults, show the
 * right button faces, reach the preferences and come back after a restart, and that the settings
 * button and menu appear where they should. A restart is played by building two worlds one after
 * the other over the same temporary directory, so only the file there links them. The managers are
 * reached through static instances that follow the current world, so the first world is disposed
 * before the second is built. Tests without a directory play within a single world.
 */
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Storage;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>The persistent root's settings menu and music, on a real preferences file so a restart can be played.</summary>
public class SettingsAndMusicTests
{
    /// <summary>
    /// Looked up afresh at each use, so after a restart it gives the new world's manager. It needs
    /// a living global root.
    /// </summary>
    private static MusicManager Music => GlobalManagerTemplateNode("Music").GetComponent<MusicManager>()!;

    private static Engine.Core.Node GlobalManagerTemplateNode(string name) => GlobalManager.Instance!.Node.FindDeep(name)!;

    [Fact]
    public void CleanStore_VibrationOnAndSavedAtOnce_MusicPlays_FacesShowBoth()
    {
        using var data = new TempDirectory();
        using var world = new GameWorld(data.Path);
        var settings = GameSettingsManager.Instance!;
        Assert.True(settings.vibrationState);
        // The default of -1 tells a key that is missing from one saved as 0 or 1. No frame has run
        // yet, so the world's start-up wrote it.
        Assert.Equal(1, world.Prefs.GetInt(PlayerPrefKeys.VibrationState, -1));
        // The face shows what a press would do: with vibration on it is the off sprite. The music
        // button below follows the same rule.
        Assert.Equal(settings.vibrationOffSprite, settings.vibrationBtnIMG!.Shape);

        world.Frame();
        var music = Music;
        Assert.True(music.isOn);
        Assert.True(music.musicAudioSource!.IsPlaying);
        Assert.True(music.musicAudioSource.Loop);
        Assert.Equal(music.muteIMG, music.musicIMG!.Shape);
        // Unlike vibration, music that is on by default leaves no key behind.
        Assert.False(world.Prefs.HasKey(PlayerPrefKeys.MusicState));
    }

    [Fact]
    public void CleanStore_AStartThatChangesNothing_WritesNoStore_YetHapticsAndSoundReadTheirSwitchesOn()
    {
        using var data = new TempDirectory();
        using (var world = new GameWorld(data.Path))
        {
            world.Frames(5);
            // Even an explicit save writes no file here, although the vibration and sound keys are
            // both in memory.
            world.Prefs.Save();
            Assert.False(File.Exists(Path.Combine(data.Path, FilePrefStore.FileName)));
            // In memory the switches are there, so the haptics (which read a missing key as off) vibrate.
            Assert.Equal(1, world.Prefs.GetInt(PlayerPrefKeys.VibrationState, -1));
            Assert.Equal(1, world.Prefs.GetInt(PlayerPrefKeys.SFXState, -1));
            var haptics = world.Engine.Service<Haptics>();
            haptics.Vibrate();
            Assert.Equal(1, haptics.VibrationCount);
            Assert.False(SFXManager.Instance!.IsMuted());
        }

        // A muted start (sound volume 0) is a change: it is written.
        File.WriteAllText(Path.Combine(data.Path, FilePrefStore.FileName), """{"SFX_VOLUME": 0}""");
        // The file holds a volume but no sound state, so the mute is worked out from the volume of
        // 0 and then stored as state 0.
        using (var world = new GameWorld(data.Path))
        {
            world.Frame();
            world.Prefs.Save();
            Assert.True(SFXManager.Instance!.IsMuted());
            // A second store opened on the directory reads what is in the file, not what this
            // world holds in memory.
            Assert.Equal(0, new FilePrefStore(data.Path).GetInt(PlayerPrefKeys.SFXState, -1));
        }
    }

    [Fact]
    public void Toggles_AreSavedAtOnce_AndRestoredOnTheNextStart()
    {
        using var data = new TempDirectory();
        using (var world = new GameWorld(data.Path))
        {
            world.Frame();
            // All three switches start as on in an empty store, so one toggle each must leave 0
            // under its key.
            Music.ToggleMusic();
            SFXManager.Instance!.ToggleSFX();
            GameSettingsManager.Instance!.ToggleVibration();
            Assert.False(Music.musicAudioSource!.IsPlaying);
            Assert.Equal(Music.unmuteIMG, Music.musicIMG!.Shape);
            Assert.Equal(0, world.Prefs.GetInt(PlayerPrefKeys.MusicState, -1));
            Assert.Equal(0, world.Prefs.GetInt(PlayerPrefKeys.SFXState, -1));
            Assert.Equal(0, world.Prefs.GetInt(PlayerPrefKeys.VibrationState, -1));
        }

        using (var again = new GameWorld(data.Path))
        {
            again.Frame();
            var music = Music;
            Assert.False(music.isOn);
            Assert.False(music.musicAudioSource!.IsPlaying);
            Assert.Equal(music.unmuteIMG, music.musicIMG!.Shape);
            Assert.True(SFXManager.Instance!.IsMuted());
            // The sound button works the other way round from the other two: its face shows the
            // present state, the mute sprite while muted.
            Assert.Equal(SFXManager.Instance.muteSprite, SFXManager.Instance.sfxBtnIMG!.Shape);
            var settings = GameSettingsManager.Instance!;
            Assert.False(settings.vibrationState);
            Assert.Equal(settings.vibrationOnSprite, settings.vibrationBtnIMG!.Shape);

            // Switching music on starts it; off pauses it and on again goes on from there.
            music.ToggleMusic();
            Assert.True(music.musicAudioSource.IsPlaying);
            again.Frames(30);
            var time = music.musicAudioSource.Time;
            // Without this check a restart from the beginning could pass the comparison below as 0
            // against 0.
            Assert.True(time > 0f);
            music.ToggleMusic();
            Assert.True(music.musicAudioSource.IsPaused);
            music.ToggleMusic();
            Assert.True(music.musicAudioSource.IsPlaying);
            // No frame runs between pause and resume, so the position must match exactly.
            Assert.Equal(time, music.musicAudioSource.Time);
            Assert.Equal(1, again.Prefs.GetInt(PlayerPrefKeys.MusicState, -1));
        }
    }

    [Fact]
    public void Haptics_DoNothingWhileTheSavedChoiceIsOff()
    {
        using var world = new GameWorld();
        var haptics = world.Engine.Service<Haptics>();
        haptics.Vibrate();
        // VibrationCount goes up only when a vibration is really given, so a call that is held
        // back leaves it as it was.
        Assert.Equal(1, haptics.VibrationCount);
        GameSettingsManager.Instance!.SetVibration(false);
        haptics.VibratePop();
        haptics.VibrateNope();
        Assert.Equal(1, haptics.VibrationCount);
        // The haptics' own default, for a key that is missing, is off.
        world.Prefs.DeleteKey(PlayerPrefKeys.VibrationState);
        haptics.Vibrate();
        Assert.Equal(1, haptics.VibrationCount);
    }

    [Fact]
    public void SettingsButton_HiddenInTheStartSceneAndTutorial_ShownOnlyWhenALoadEndsInARegularLevel()
    {
        using var world = new GameWorld();
        var button = GameSettingsManager.Instance!.settingsBtnUIE!;
        // The world starts with a load under way; on an empty store it ends in the tutorial.
        world.FinishLoading();
        Assert.Equal(GameScenes.TutorialLevelIndex, world.ActiveBuildIndex);
        Assert.False(button.IsVisible);

        world.Levels.FinishedTutorialLevel();
        // Asking for the next level is not enough to show the button: it stays hidden until that
        // load has ended.
        Assert.False(button.IsVisible);
        world.FinishLoading();
        Assert.Equal(GameScenes.FirstLevelIndex, world.ActiveBuildIndex);
        Assert.True(button.IsVisible);

        // Out of a regular level into the tutorial: hidden at the load's start and left hidden.
        world.Levels.LoadTutorialLevel();
        world.Frame();
        Assert.False(button.IsVisible);
        world.FinishLoading();
        Assert.False(button.IsVisible);
    }

    [Fact]
    public void MenuButtons_ThroughThePointer_SwitchTheSettings()
    {
        using var world = new GameWorld();
        // This must be set before the first load ends, so that it leads to a regular level, where
        // the settings button is shown.
        world.Levels.tutorialLevelAvailable = false;
        world.FinishLoading();
        world.Frames(30);
        var root = GlobalManager.Instance!.Node;
        Engine.Core.Node Find(string name) => root.FindDeep(name)!;
        // The rectangle is read at the moment of the call, so the menu needs its frames to open
        // before its buttons are looked up.
        System.Numerics.Vector2 Centre(string name) => Find(name).GetComponent<RectTransform>()!.GetScreenRect().Center;

        world.Host.Click(Centre("SettingsButton"));
        world.Frames(20);
        Assert.True(Find("SettingsMenu").Active);
        // No frames are run between these clicks or before the checks: each click is fully handled
        // when it returns.
        world.Host.Click(Centre("SoundButton"));
        world.Host.Click(Centre("VibrationButton"));
        world.Host.Click(Centre("MusicButton"));
        Assert.True(SFXManager.Instance!.IsMuted());
        Assert.False(GameSettingsManager.Instance!.vibrationState);
        Assert.False(Music.isOn);
        // None of these presses steered.
        Assert.False(((FloatingJoystick)InputManager.Instance!.joystick!).joystickEnabled);
    }

    [Fact]
    public void SettingsMenu_OpenedOverTheDefeatedScreen_CoversItsPanelFromTopToFoot()
    {
        using var world = new GameWorld();
        world.Levels.tutorialLevelAvailable = false;
        world.FinishLoading();
        world.Frames(30);
        var root = GlobalManager.Instance!.Node;
        world.Host.Click(root.FindDeep("SettingsButton")!.GetComponent<RectTransform>()!.GetScreenRect().Center);
        world.Frames(20);
        var menu = root.FindDeep("SettingsMenu")!.GetComponent<RectTransform>()!.GetScreenRect();
        // The loss panel is measured while the level is still running, without being shown. Screen
        // y grows downwards, so Y is the top edge and YMax the foot.
        var loss = GameLevelManager.instance!.losingcreenElement!.Node.FindChild("Panel")!.GetComponent<RectTransform>()!.GetScreenRect();
        // The loss panel's buttons sit along its foot: the menu must reach below them.
        Assert.True(menu.YMax >= loss.YMax && menu.Y <= loss.Y, $"settings {menu} over the loss panel {loss}");
    }

    [Fact]
    public void SetHeader_ShowsAndHidesAtOnceOrAnimated()
    {
        using var world = new GameWorld();
        world.Frame();
        var settings = GameSettingsManager.Instance!;
        var header = settings.headerUIE!;
        settings.SetHeader(false, immediate: true);
        Assert.False(header.IsVisible);
        // An immediate change is finished when the call returns, with no animation left to run.
        Assert.False(header.IsAnimating);
        settings.SetHeader(true, immediate: false);
        // An animated show counts as visible from its first moment, before any frame has run.
        Assert.True(header.IsVisible);
    }
}
