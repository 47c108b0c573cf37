using System.Runtime.CompilerServices;
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Flow;

/// <summary>
/// Empties every static <c>Instance</c> of the game whenever a new engine is built, so nothing of
/// one world (a test, a restart) is seen from the next.
/// </summary>
/// <remarks>
/// Every game singleton adds its reset to <see cref="ResetAll"/>. The hook is installed when the
/// game's code is first touched, which is always before any of its singletons can be set.
/// </remarks>
public static class GameSingletons
{
    // A library initialiser is what we want here: it runs before any game type can hold state.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => GameEngine.Created += OnEngineCreated;

    private static void OnEngineCreated(GameEngine engine) => ResetAll();

    /// <summary>Empties every singleton field of the game.</summary>
    public static void ResetAll()
    {
        GlobalManager.ResetInstance();
        LevelManager.ResetInstance();
        GameTimeManager.ResetInstance();
        PoolManager.ResetInstance();
        SFXManager.ResetInstance();
        InputManager.ResetInstance();
        Presentation.CameraRig.ResetInstance();
        GameLevelManager.ResetInstance();
        Presentation.CameraShake.ResetInstance();
        Vehicles.RigidPlayerController.ResetInstance();
        IngameSFX.ResetInstance();
        UIManager.ResetInstance();
        AnalyticsManager.ResetInstance();
        GameSettingsManager.ResetInstance();
        Presentation.CurrencyManager.ResetInstance();
        Combat.PowerUpController.ResetInstance();
        Presentation.GarageScreen.ResetInstance();
    }
}
