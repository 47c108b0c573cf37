/*
 * Sends real pointer, key and focus events through the X server to an open window and checks what
 * the engine sees of them. FakeX11Input returns from a click or tap only when the server has
 * handled it, so an event can be placed exactly between two calls of RunFrame. The tests then
 * count the frames until the input turns up, or until the engine pauses or resumes. Each one opens
 * the window and runs some frames first, since input sent before it has settled might miss it.
 */
using System.Numerics;
using Raylib_cs;
using TractorSiege.Desktop;
using Xunit.Abstractions;

namespace TractorSiege.EndToEnd.Tests.Desktop;

public sealed class WindowInputTests(ITestOutputHelper output)
{
    [WindowFact]
    public void ShortAndInstantClicks_BetweenFrames_ReachGameAsPressThenRelease()
    {
        using var engine = WindowScene.NewEngine();
        using var host = new DesktopHost(engine);
        host.Open();
        for (var i = 0; i < 5; i++) host.RunFrame();
        // X takes positions on the whole screen, while the game reports them inside the window, so
        // this offset is added to each target.
        var window = Raylib.GetWindowPosition();
        using var x11 = new FakeX11Input();

        // Press and release both reach the server while no frame runs, so nothing is left to timing:
        // sent together, and half a frame apart (8 ms at 60 frames a second), three times each.
        int[] holds = [0, 0, 0, 8, 8, 8];
        for (var attempt = 0; attempt < holds.Length; attempt++)
        {
            // Gives each click its own spot in a grid of three columns and two rows: attempt 4
            // goes to x = 100 + 60 = 160 and y = 200 + 100 = 300. A position left over from the
            // click before would thus be noticed.
            var target = new Vector2(100 + 60 * (attempt % 3), 200 + 100 * (attempt / 3));
            x11.MoveTo((int)(window.X + target.X), (int)(window.Y + target.Y));
            // Lets the move arrive before the press, so that the frames counted below start with
            // the click alone.
            for (var i = 0; i < 3; i++) host.RunFrame();
            x11.Button(true);
            if (holds[attempt] > 0) Thread.Sleep(holds[attempt]);
            x11.Button(false);
            // -1 means not seen yet; only the first frame that shows each event is kept.
            var seenDown = -1;
            var seenUp = -1;
            for (var frame = 0; frame < 6; frame++)
            {
                host.RunFrame();
                if (engine.Input.PointerDown && seenDown < 0) seenDown = frame;
                if (engine.Input.PointerUp && seenUp < 0) seenUp = frame;
            }
            output.WriteLine($"click {attempt} held {holds[attempt]} ms: down in frame {seenDown}, up in frame {seenUp}");
            Assert.True(seenDown >= 0, $"the press of click {attempt} was lost");
            // Both events were waiting before the first frame, yet the game must get them in two
            // successive frames, for instance down in 0 and up in 1. Seen in one frame, a press
            // and its release could not be told apart in order.
            Assert.Equal(seenDown + 1, seenUp);
            Assert.Equal(target, engine.Input.PointerPosition);
            Assert.False(engine.Input.PointerHeld);
        }
    }

    [WindowFact]
    public void UncappedFrames_ShownDuringTheNextFrame_StillSeeAKeyTappedBetweenThem_InTheVeryNextFrame()
    {
        using var engine = WindowScene.NewEngine();
        using var host = new DesktopHost(engine, new DesktopOptions { Uncapped = true });
        using var x11 = PointerInside(host);
        for (var i = 0; i < 5; i++) host.RunFrame();

        for (var attempt = 0; attempt < 3; attempt++)
        {
            x11.Tap(0x0061); // the A key, pressed and released while no frame runs; back once the server has both
            host.RunFrame();
            // Checked after a single frame: with no cap on the frame rate the tap may not arrive a
            // frame late.
            Assert.True(engine.Input.IsKeyDown(TractorSiege.Engine.Input.Key.A), $"tap {attempt} did not reach the first frame after it");
            for (var i = 0; i < 3; i++) host.RunFrame();
            // The release has to arrive as well, or the key would stay held and spoil the next
            // attempt.
            Assert.False(engine.Input.IsKeyHeld(TractorSiege.Engine.Input.Key.A));
        }
    }

    [WindowFact]
    public void F12_SavesScreenshotIntoTheDataFolder_EscapeDoesNotClose_KeysReachTheGame()
    {
        var folder = WindowScene.OutputPath("f12");
        // Screenshots of an earlier run would break the count of exactly one below.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        using var engine = WindowScene.NewEngine();
        using var host = new DesktopHost(engine, new DesktopOptions { ScreenshotFolder = folder });
        using var x11 = PointerInside(host);

        var escapeSeen = -1;
        for (var frame = 0; frame < 30; frame++)
        {
            // Escape between frames 3 and 4, F12 between frames 6 and 7.
            if (frame == 3) x11.Tap(0xFF1B);
            if (frame == 6) x11.Tap(0xFFC9);
            host.RunFrame();
            if (escapeSeen < 0 && engine.Input.IsKeyDown(TractorSiege.Engine.Input.Key.Escape)) escapeSeen = frame;
            // Raylib closes on Escape by default, so this is asked after every frame, including
            // those following the tap.
            Assert.False(Raylib.WindowShouldClose(), "Escape closed the window");
        }
        // A capped frame polls its input at its end (drawing) and while it waits, so an event that lands
        // between two frames is seen in the first or the second frame after it.
        Assert.True(escapeSeen is 3 or 4, $"the short Escape tap reached the game in frame {escapeSeen}, tapped before frame 3");
        var shots = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : [];
        output.WriteLine($"F12 screenshots: {string.Join(", ", shots)}");
        // One tap gives one picture, even though many frames run after it.
        Assert.Single(shots);
        Assert.Equal(shots[0], host.LastScreenshot);
    }

    /// <summary>Opens the window, lets it settle and puts the pointer inside it, so it takes the keys.</summary>
    private static FakeX11Input PointerInside(DesktopHost host)
    {
        host.Open();
        for (var i = 0; i < 5; i++) host.RunFrame();
        var window = Raylib.GetWindowPosition();
        var x11 = new FakeX11Input();
        x11.MoveTo((int)window.X + 50, (int)window.Y + 50);
        // The connection is handed to the caller, who has to dispose of it.
        return x11;
    }

    private sealed class PauseRecorder : TractorSiege.Engine.Core.Component
    {
        /// <summary>
        /// Keeps the calls in order, so that a repeated or missing notice shows as well as a wrong
        /// one.
        /// </summary>
        public readonly List<bool> Calls = new();
        public override void OnApplicationPaused(bool paused) => Calls.Add(paused);
    }

    [WindowFact]
    public void FocusLoss_PausesTheGame_AndRegainingResumes_WhileTheLoopRuns()
    {
        using var engine = WindowScene.NewEngine();
        var recorder = engine.Spawn(new TractorSiege.Engine.Core.Node("Listener")).AddComponent<PauseRecorder>();
        using var host = new DesktopHost(engine);
        host.Open();
        using var x11 = new FakeX11Input();
        // The window may get the focus only some frames after opening; zero means that nobody has
        // it. The wait ends after ten frames at most.
        for (var i = 0; i < 10 && x11.FocusedWindow() == IntPtr.Zero; i++) host.RunFrame();
        // Remembered so that the focus can be given back to the same window later.
        var window = x11.FocusedWindow();
        for (var i = 0; i < 5; i++) host.RunFrame();
        Assert.False(engine.IsPaused);

        x11.Focus(IntPtr.Zero);
        var frameBefore = engine.Clock.FrameCount;
        // The notice of the lost focus may take a few frames, so up to 20 are allowed, ending as
        // soon as the engine pauses.
        for (var i = 0; i < 20 && !engine.IsPaused; i++) host.RunFrame();
        Assert.True(engine.IsPaused, "losing focus did not pause");
        for (var i = 0; i < 5; i++) host.RunFrame();
        // At least one frame ran before the pause and five after it, so the count must have grown
        // by 6 or more. It shows that frames go on while the game is paused, without which the
        // regained focus would not be noticed.
        Assert.True(engine.Clock.FrameCount > frameBefore + 5, "the loop stopped while unfocused");

        x11.Focus(window);
        for (var i = 0; i < 20 && engine.IsPaused; i++) host.RunFrame();
        Assert.False(engine.IsPaused, "regaining focus did not resume");
        // Exactly one pause and one resume: the frames in between must not repeat the notice.
        Assert.Equal([true, false], recorder.Calls);
    }
}
