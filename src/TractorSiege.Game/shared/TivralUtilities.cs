
using TractorSiege.Engine.Time;

namespace TractorSiege.Game.Shared;

/// <summary>
/// Shared helpers: one wait object per duration for every routine of the game, and linear
/// remapping between ranges.
/// </summary>
/// <remarks>
/// The cache is a concurrent dictionary shared by every engine in the process, so engines on
/// several threads (parallel tests, the balance lab's jobs) may fill it at once. A wait object holds only its duration, so one object
/// serves any number of routines at once and the cache lives for the whole run. It is for the
/// game's fixed durations only: a random pause makes its own wait object, or the cache would
/// grow by one entry per pause.
/// </remarks>
public static class TivralUtilities
{
    /// <summary>Wait objects by duration in seconds (compared exactly); entries are never removed.</summary>
    // Shared by every engine: a wait holds only its duration, so one object serves any engine, and
    // the concurrent map lets engines on several threads add to it.
    public static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitSeconds> yieldersDictionary = new();

    /// <summary>A wait of <paramref name="seconds"/> of game time; the same object for the same duration.</summary>
    public static WaitSeconds GetWaitSeconds(float seconds)
    {
        if (yieldersDictionary.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitSeconds(seconds);
        yieldersDictionary[seconds] = wait;
        return wait;
    }

    /// <summary>
    /// <paramref name="value"/> mapped linearly from <paramref name="from1"/>..<paramref name="to1"/>
    /// onto <paramref name="from2"/>..<paramref name="to2"/>, without clamping. The source range must
    /// not be empty.
    /// </summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;
}
