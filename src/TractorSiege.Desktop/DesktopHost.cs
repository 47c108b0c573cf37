using System.Diagnostics;
using Raylib_cs;
using TractorSiege.Desktop.Audio;
using TractorSiege.Desktop.Rendering;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;

namespace TractorSiege.Desktop;

/// <summary>
/// Runs an engine in a native window: reads input, runs the frame with the real time since the last
/// one, draws the world and then every <see cref="Layers">layer</see>, presents, and paces the loop to
/// the engine's target frame rate. Losing focus or minimising pauses the game (the loop keeps going);
/// F11 toggles full screen (the screen's full-screen wish, which the game's settings set too: the window
/// follows it every frame), F12 saves a screenshot; Escape is the game's, not a way out.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopOptions options;
    private readonly Stopwatch clock = new();
    private RaylibInput? input;
    private WorldRenderer? renderer;
    private bool open;
    private int loadedLayers;
    private double lastFrameStart;
    private double lastFrameLength;
    private string? pendingScreenshot;
    private bool presentPending;
    private Func<GameEngine, bool>? stopRule;
    private string? finalShot;
    private bool stopped;

    public DesktopHost(GameEngine engine, DesktopOptions? options = null)
    {
        Engine = engine;
        this.options = options ?? new DesktopOptions();
    }

    public GameEngine Engine { get; }

    /// <summary>Drawn in order after the 3D world, in screen space. A layer added later is loaded before the next frame.</summary>
    public List<IDesktopLayer> Layers { get; } = new();

    public bool IsOpen => open;

    /// <summary>Real seconds each of the last frames took, for measurements (the last 120).</summary>
    public FrameTimes FrameTimes { get; } = new(120);

    /// <summary>Draw calls of the last frame's 3D pass.</summary>
    public int LastDrawCalls => renderer?.LastDrawCalls ?? 0;

    public int LastInstancedBatches => renderer?.LastInstancedBatches ?? 0;

    /// <summary>Renderers left out of the last frame because they lay outside the view.</summary>
    public int LastCulled => renderer?.LastCulled ?? 0;

    /// <summary>Draw many copies of one mesh and colour in a single call (see <see cref="DesktopOptions.BatchDraws"/>).</summary>
    public bool UseInstancing
    {
        get => renderer?.UseInstancing ?? true;
        set { if (renderer is not null) renderer.UseInstancing = value; }
    }

    /// <summary>Merge scenery that holds still into a few meshes per colour (see <see cref="DesktopOptions.BatchDraws"/>).</summary>
    public bool MergeStillScenery
    {
        get => renderer?.MergeStillScenery ?? true;
        set { if (renderer is not null) renderer.MergeStillScenery = value; }
    }

    /// <summary>Vertices handed to the GPU for meshes in the last frame.</summary>
    public int LastVertices => renderer?.LastVertices ?? 0;

    /// <summary>Merged scenery chunks drawn in the last frame.</summary>
    public int LastMergedChunks => renderer?.LastMergedChunks ?? 0;

    /// <summary>Raised after each frame has been drawn and handed to the display (see <see cref="RunFrame"/> for when it shows).</summary>
    public event Action<GameEngine>? FrameFinished;

    /// <summary>
    /// Opens the window. Throws <see cref="InvalidOperationException"/> with a clear message when no
    /// display can be reached, rather than letting the window library end the process.
    /// </summary>
    public void Open()
    {
        if (open) return;
        if (DisplayProbe.Problem() is { } problem) throw new InvalidOperationException(problem);
        Raylib.SetTraceLogLevel(options.LibraryMessages ? TraceLogLevel.Info : TraceLogLevel.None);
        if (!options.LibraryMessages) SoundLibraryMessages.Silence();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("tractor-siege: the window could not be opened.");
        open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        Raylib.SetTargetFPS(0); // the host paces frames itself, polling input while it waits
        Raylib.SetWindowMinSize(180, 320);
        RestorePlacement();
        renderer = new WorldRenderer();
        var batch = options.BatchDraws ?? !GraphicsProbe.LikelySoftwareRendering();
        renderer.UseInstancing = batch;
        renderer.MergeStillScenery = batch;
        input = new RaylibInput { ReadsPointer = options.PointerFromMouse, ReadsGamepad = options.GamepadFromDevice };
        Engine.InputSources.Add(input);
        Engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        LoadNewLayers();
        clock.Start();
        lastFrameStart = clock.Elapsed.TotalSeconds;
    }

    /// <summary>Records the 3D pass of the next drawn frame (for the benchmark's bare replay).</summary>
    internal void CaptureNextFrame(FrameCapture into) => renderer?.CaptureNext(into);

    /// <summary>
    /// Leaves the time since the last frame out of the game: the next frame lasts as long as the last
    /// one did (the benchmark draws its bare rounds in between, which the game must not simulate).
    /// </summary>
    internal void SkipTimeAway() => lastFrameStart = clock.Elapsed.TotalSeconds - lastFrameLength;

    /// <summary>Saves what the player sees at the end of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    /// <summary>The path of the last screenshot written, if any.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>
    /// Runs frames until the window is closed or <paramref name="shouldStop"/>, asked after every
    /// frame, says so. With <paramref name="finalScreenshot"/> the last frame is saved as a PNG.
    /// </summary>
    public void Run(Func<GameEngine, bool> shouldStop, string? finalScreenshot = null)
    {
        Open();
        if (!Engine.HasBegun) Engine.Begin(0);
        stopRule = shouldStop;
        finalShot = finalScreenshot;
        stopped = false;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                RunFrame();
                if (stopped) return;
            }
        }
        finally
        {
            stopRule = null;
            Present();
        }
        // Closed by the player: the last image on screen is already gone, so draw the world once more.
        if (finalScreenshot is not null)
        {
            pendingScreenshot = finalScreenshot;
            Draw();
            Present();
        }
    }

    /// <summary>
    /// One frame: input, the engine's frame, drawing, presenting, pacing. A frame that leaves no time
    /// to wait (every uncapped one) reaches the screen during the next call, right after that frame's
    /// engine work, which so runs while a software rasteriser still fills in the picture.
    /// </summary>
    public void RunFrame()
    {
        if (!open) Open();
        var now = clock.Elapsed.TotalSeconds;
        var realDelta = (float)(now - lastFrameStart);
        lastFrameLength = now - lastFrameStart;
        lastFrameStart = now;
        FrameTimes.Add(realDelta);

        if (loadedLayers < Layers.Count) LoadNewLayers();
        TrackPlacement();
        HandleWindow();
        // The last frame may still be on its way to the screen; this frame reads the input
        // that came in meanwhile, and simulates while the rasteriser finishes that picture.
        if (presentPending) Raylib.PollInputEvents();
        Engine.RunFrame(realDelta);
        Present();
        HandleShortcuts();
        if (stopRule is not null)
        {
            // Asked before drawing, so that the frame that ends the run is the one saved.
            stopped = stopRule(Engine);
            if (stopped && finalShot is not null) pendingScreenshot = finalShot;
        }
        Draw();
        Engine.Stages.Mark(FrameStage.Draw);
        for (var i = 0; i < loadedLayers; i++) Layers[i].AfterPresent(Engine);
        FrameFinished?.Invoke(Engine);
        Engine.Stages.Mark(FrameStage.Audio);
        Engine.Stages.EndFrame();
        Pace(now);
    }

    private (int X, int Y, int Width, int Height) windowed;

    private void RestorePlacement()
    {
        windowed = ((int)Raylib.GetWindowPosition().X, (int)Raylib.GetWindowPosition().Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.PlacementFile is not { } file || WindowPlacement.Load(file) is not { } saved) return;
        if (!saved.FitsOn(WindowPlacement.Monitors())) return;
        Raylib.SetWindowSize(saved.Width, saved.Height);
        Raylib.SetWindowPosition(saved.X, saved.Y);
        windowed = (saved.X, saved.Y, saved.Width, saved.Height);
        // The next frame's window step makes the window follow the wish.
        if (saved.FullScreen) Engine.Screen.FullScreen = true;
    }

    /// <summary>Remembers the window's place while it is not full screen, so leaving full screen is what gets saved.</summary>
    private void TrackPlacement()
    {
        if (options.PlacementFile is null || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        windowed = ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void SavePlacement()
    {
        if (options.PlacementFile is not { } file) return;
        new WindowPlacement(windowed.X, windowed.Y, windowed.Width, windowed.Height, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)).Save(file);
    }

    private void LoadNewLayers()
    {
        while (loadedLayers < Layers.Count) Layers[loadedLayers++].Load(Engine);
    }

    private void HandleWindow()
    {
        if (Engine.Screen.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (!options.FollowsWindowState) return;
        if (Raylib.IsWindowResized() || Engine.Screen.Width != Raylib.GetScreenWidth() || Engine.Screen.Height != Raylib.GetScreenHeight())
            Engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var paused = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        if (paused != Engine.IsPaused) Engine.NotifyPaused(paused);
    }

    // Read from the engine's input, which keeps every key press queued between polls.
    private void HandleShortcuts()
    {
        if (Engine.Input.IsKeyDown(Key.F11)) Engine.Screen.FullScreen = !Engine.Screen.FullScreen;
        if (Engine.Input.IsKeyDown(Key.F12))
        {
            var folder = options.ScreenshotFolder ?? Environment.CurrentDirectory;
            pendingScreenshot = Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        }
    }

    private void Draw()
    {
        Raylib.BeginDrawing();
        renderer!.Draw(Engine); // clears to the sky first
        for (var i = 0; i < loadedLayers; i++) Layers[i].Draw(Engine);
        if (pendingScreenshot is { } path)
        {
            pendingScreenshot = null;
            if (ScreenCapture.Save(path)) LastScreenshot = path;
        }
        // The picture goes to the rasteriser now and reaches the screen in Present, which an
        // uncapped loop calls only after the next frame's engine work.
        Rlgl.DrawRenderBatchActive();
        GlFlush.Run();
        presentPending = true;
    }

    /// <summary>Shows the frame drawn last, once the rasteriser has finished it, and polls the window's events.</summary>
    internal void Present()
    {
        if (!presentPending) return;
        presentPending = false;
        Raylib.EndDrawing();
    }

    // Waits out the rest of the frame, polling input every couple of milliseconds so that a click
    // shorter than a frame is still seen going down and coming up. A frame with time to spare is
    // shown before the wait; one that ran over the period, like every uncapped one, during the next.
    private void Pace(double frameStart)
    {
        var rate = options.FrameLimit ?? Engine.Clock.TargetFrameRate;
        var capped = !options.Uncapped && options.FrameLimit != 0;
        var period = 1.0 / (rate > 0 ? rate : 60);
        if (capped && frameStart + period > clock.Elapsed.TotalSeconds) Present();
        input?.Sample();
        if (!capped) return;
        while (true)
        {
            var left = frameStart + period - clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (left > 0.0025) Thread.Sleep(1);
            else Thread.SpinWait(200);
            Raylib.PollInputEvents();
            input?.Sample();
        }
    }

    public void Dispose()
    {
        if (!open) return;
        Present();
        SavePlacement();
        for (var i = loadedLayers - 1; i >= 0; i--)
        {
            try { Layers[i].Unload(); }
            catch (Exception e) { Log.Exception(e, null); }
        }
        loadedLayers = 0;
        if (input is not null)
        {
            Engine.InputSources.Remove(input);
            input.Dispose();
            input = null;
        }
        renderer?.Dispose();
        renderer = null;
        Raylib.CloseWindow();
        open = false;
    }
}
