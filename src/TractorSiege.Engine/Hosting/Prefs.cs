/*
 * Static shortcuts that forward each call to the store held by the calling thread's engine.
 */
using TractorSiege.Engine.Storage;

namespace TractorSiege.Engine.Hosting;

/// <summary>The running engine's preferences store, for game code.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on every use, so each thread reaches its own engine; throws without one.
    /// </summary>
    private static PrefStore S => GameEngine.Require.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => S.SetInt(key, value);

    public static bool HasKey(string key) => S.HasKey(key);

    public static void DeleteKey(string key) => S.DeleteKey(key);

    public static void DeleteAll() => S.DeleteAll();

    /// <summary>
    /// The engine also saves on pause and on disposal.
    /// </summary>
    public static void Save() => S.Save();
}
