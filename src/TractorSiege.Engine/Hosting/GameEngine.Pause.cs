using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Time;

namespace TractorSiege.Engine.Hosting;

// Holding the world still: a pause menu, a settings panel, a window without the focus.
public sealed partial class GameEngine
{
    private readonly List<object> worldHolders = new();

    /// <summary>Something holds the world still (a pause menu or a settings panel is open).</summary>
    public bool IsWorldHeld => worldHolders.Count > 0;

    /// <summary>
    /// Whether the world stands still this frame: held by the game, or the application is paused
    /// (the window lost the focus or was minimised). No game time passes, no physics step runs,
    /// routines waiting on game time wait and the mixer holds every sound where it is; frame
    /// hooks still run (with a zero delta) and the interface runs on unscaled time.
    /// </summary>
    public bool IsWorldFrozen => worldHolders.Count > 0 || IsPaused;

    /// <summary>
    /// Holds the world still while <paramref name="hold"/> is true for <paramref name="holder"/>;
    /// the world moves again once every holder has let go. Takes effect from the next frame's clock.
    /// </summary>
    public void HoldWorld(object holder, bool hold)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var index = worldHolders.IndexOf(holder);
        if (hold && index < 0) worldHolders.Add(holder);
        else if (!hold && index >= 0) worldHolders.RemoveAt(index);
    }

    /// <summary>Applies <see cref="IsWorldFrozen"/> to the clock and the mixer for the frame about to run.</summary>
    private void ApplyFreeze()
    {
        var frozen = IsWorldFrozen;
        Clock.Frozen = frozen;
        if (FindService<Mixer>() is { } mixer) mixer.Paused = frozen;
    }
}
