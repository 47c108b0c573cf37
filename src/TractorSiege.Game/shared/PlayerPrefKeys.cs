
namespace TractorSiege.Game.Shared;

/// <summary>
/// The names of every key the game keeps in the preferences store. Components name their keys
/// through these fields, never through literals of their own, so a key is spelled in one place.
/// </summary>
/// <remarks>All values are integers. Defaults are what each reader passes when the key is absent.</remarks>
public static class PlayerPrefKeys
{
    /// <summary>Build index of the level to load next (and of the level being played after a load through it). Default: the first level's index.</summary>
    public static readonly string LevelIndex = "LEVEL_INDEX";

    /// <summary>Declared; nothing reads or writes it.</summary>
    public static readonly string AttemptNumber = "ATTEMPT_NUMBER";

    /// <summary>The level number shown to the player; rises on every advance and never wraps. Default 1.</summary>
    public static readonly string CurrentLevel = "CURRENT_LEVEL";

    /// <summary>1 once the tutorial is finished. Default 0.</summary>
    public static readonly string FinishedTutorialLevel = "FINISHED_TUTORIAL";

    /// <summary>1 music on, 0 off. Default 1.</summary>
    public static readonly string MusicState = "MUSIC_STATE";

    /// <summary>1 sound effects on, 0 muted. Default 1.</summary>
    public static readonly string SFXState = "SFX_STATE";

    /// <summary>1 vibration on, 0 off. Default 1 in the settings menu, 0 in the haptics calls.</summary>
    public static readonly string VibrationState = "VIBRATION_STATE";

    /// <summary>1 the ghost of a level's best run drives alongside, 0 hidden. Default 1; written only once the player chooses.</summary>
    public static readonly string GhostsShown = "GHOSTS_SHOWN";

    /// <summary>1 once the player has rated the game. Default 0.</summary>
    public static readonly string PlayerRatedTheGame = "PLAYER_RATED_THE_GAME";

    /// <summary>Set to 1 when the level cycle wraps from the last level to the first; nothing reads it.</summary>
    public static readonly string ThanksForPlayingPopup = "THANKS_FOR_PLAYING_POPUP";

    /// <summary>Declared; nothing reads or writes it.</summary>
    public static readonly string D1NotificationId = "D1_NOTIFICATION_ID";

    /// <summary>Declared; nothing reads or writes it.</summary>
    public static readonly string D2NotificationId = "D2_NOTIFICATION_ID";

    /// <summary>Declared; nothing reads or writes it.</summary>
    public static readonly string D3NotificationId = "D3_NOTIFICATION_ID";

    /// <summary>The last level's build index at the moment the player first finished it. Default 0.</summary>
    public static readonly string LastSavedLevelIndex = "LAST_SAVED_LEVEL_INDEX";

    /// <summary>The level number at that same moment. Default 0.</summary>
    public static readonly string LastSavedLevel = "LAST_SAVED_LEVEL";

    /// <summary>The endless level being played (numbered on from the last battle), 0 outside endless mode. Default 0.</summary>
    public static readonly string EndlessLevel = "ENDLESS_LEVEL";

    /// <summary>The seed the endless level being played is generated from, 0 to the level manager's largest endless seed.</summary>
    public static readonly string EndlessSeed = "ENDLESS_SEED";

    /// <summary>The highest endless level the player has reached. Default 0.</summary>
    public static readonly string BestEndlessLevel = "BEST_ENDLESS_LEVEL";

    /// <summary>1 once the player has finished the last level of the build. Default 0.</summary>
    public static readonly string PlayerFinishedTheDemo = "PLAYER_FINISHED_THE_DEMO";

    /// <summary>Level of the garage's Power upgrade (shot damage), 0 to 10. Default 0.</summary>
    public static readonly string PowerLevel = "UPGRADE_POWER_LEVEL";

    /// <summary>Level of the garage's Energy upgrade (full health), 0 to 10. Default 0.</summary>
    public static readonly string EnergyLevel = "UPGRADE_ENERGY_LEVEL";

    /// <summary>Shield power-ups held, 0 to 3. Default 0.</summary>
    public static readonly string ShieldsHeld = "POWERUP_SHIELD_COUNT";

    /// <summary>Rapid-fire power-ups held, 0 to 3. Default 0.</summary>
    public static readonly string RapidFiresHeld = "POWERUP_RAPID_FIRE_COUNT";

    /// <summary>Repair power-ups held, 0 to 3. Default 0.</summary>
    public static readonly string RepairsHeld = "POWERUP_REPAIR_COUNT";

    /// <summary>1 steers with the fixed joystick, 0 with the floating one. Default 0.</summary>
    public static readonly string FixedJoystick = "FIXED_JOYSTICK";

    /// <summary>Music volume, 0 to 100, kept while music is switched off. Default 100; <see cref="MusicState"/> 0 still means off.</summary>
    public static readonly string MusicVolume = "MUSIC_VOLUME";

    /// <summary>Sound-effects volume, 0 to 100, kept while sound is switched off. Default 100; <see cref="SFXState"/> 0 still means off.</summary>
    public static readonly string SFXVolume = "SFX_VOLUME";

    /// <summary>1 for no screen shake and softer flashes. Default 0.</summary>
    public static readonly string ReduceMotion = "REDUCE_MOTION";

    /// <summary>1 full screen, 0 in a window; absent, the window keeps the place it was closed in.</summary>
    public static readonly string FullScreen = "FULL_SCREEN";

    /// <summary>The key that drives up the screen, as its desktop key number. Default W (87).</summary>
    public static readonly string KeyDriveUp = "KEY_DRIVE_UP";

    /// <summary>The key that drives down the screen. Default S (83).</summary>
    public static readonly string KeyDriveDown = "KEY_DRIVE_DOWN";

    /// <summary>The key that drives left. Default A (65).</summary>
    public static readonly string KeyDriveLeft = "KEY_DRIVE_LEFT";

    /// <summary>The key that drives right. Default D (68).</summary>
    public static readonly string KeyDriveRight = "KEY_DRIVE_RIGHT";

    /// <summary>The key that pauses, beside Escape. Default P (80).</summary>
    public static readonly string KeyPause = "KEY_PAUSE";
}
