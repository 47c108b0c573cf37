namespace TractorSiege.Desktop;

/// <summary>How the desktop host opens its window.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Tractor Siege";

    /// <summary>
    /// Let the window and sound libraries write their own messages to standard error. Off by
    /// default: the game reports what matters in its own lines.
    /// </summary>
    public bool LibraryMessages { get; set; }

    /// <summary>
    /// Four-sample antialiasing, where the driver offers it (a driver without it opens the window
    /// without); costs two to three times more per frame under software rendering. Off by default:
    /// the executable turns it on where a graphics device draws (see <see cref="GraphicsProbe"/>).
    /// </summary>
    public bool Antialiasing { get; set; }

    /// <summary>
    /// Fewer, larger draws: many copies of a mesh in one instanced call, and still scenery merged into
    /// a few meshes per colour. Null decides by the driver: off under software drawing, where the
    /// window-compare benchmark measured both as slower than plain draws (the rasteriser's cost is in
    /// the vertices and pixels, and each instanced call uploads its matrices anew).
    /// </summary>
    public bool? BatchDraws { get; set; }

    /// <summary>Where F12 screenshots go (the data directory); the working folder when absent.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>
    /// Frames run as fast as they can instead of at the engine's target rate (measurements); each is
    /// shown during the next, after that frame's engine work (see <see cref="DesktopHost.RunFrame"/>).
    /// </summary>
    public bool Uncapped { get; set; }

    /// <summary>Where the window's place, size and full-screen state are kept between runs (none: not kept).</summary>
    public string? PlacementFile { get; set; }

    /// <summary>The frame limit: 0 for none; null paces to the engine's target frame rate.</summary>
    public int? FrameLimit { get; set; }

    /// <summary>Wait for the display's refresh when presenting.</summary>
    public bool VSync { get; set; }

    /// <summary>The window's size and focus reach the engine (off while a replay brings its own).</summary>
    public bool FollowsWindowState { get; set; } = true;

    /// <summary>Whether the mouse and touch drive the game's pointer; off while a script (autoplay) holds it.</summary>
    public bool PointerFromMouse { get; set; } = true;

    /// <summary>Whether a connected gamepad drives the game's gamepad; off while an input script holds it.</summary>
    public bool GamepadFromDevice { get; set; } = true;
}
