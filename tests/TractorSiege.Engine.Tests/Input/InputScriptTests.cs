/*
 * Parses short text scripts of timed input and checks both the actions read and their effect on
 * the engine. Parse supplies a fixed file name and screen size, and Play attaches the parsed
 * script to a headless TestWorld as an input source and captures the input after each frame. An
 * action takes effect on the first frame that starts at or after its time, at 60 frames a second.
 * The refusal tests stop at parsing or loading and look at the message.
 */
using System.Numerics;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Input;

/// <summary>
/// Input scripts: every verb reaches <see cref="InputState"/> on the frame its time names, as a
/// player's input would; every kind of bad line is refused naming the file and the line.
/// </summary>
public sealed class InputScriptTests
{
    /// <summary>
    /// Positions are checked against this size, with the far edge outside: 959 is a valid Y, while
    /// 960 and an X of 540 are refused.
    /// </summary>
    private const int Width = 540, Height = 960;

    private static InputScript Parse(string text) => InputScript.Parse(text, "run.txt", Width, Height);

    /// <summary>Plays <paramref name="script"/> headless and hands back each frame's input.</summary>
    private static List<InputFrame> Play(string script, int frames)
    {
        using var world = new TestWorld();
        // The source is added before the first frame, so actions at time 0 land in frame 0.
        world.Engine.InputSources.Add(new InputScriptSource(Parse(script)));
        var seen = new List<InputFrame>();
        for (var i = 0; i < frames; i++)
        {
            world.Frame();
            seen.Add(world.Engine.Input.Capture());
        }
        return seen;
    }

    /// <summary>
    /// KeysHeld has one bit per key number. The shift must start from 1UL, because shifting an int
    /// wraps round at 32.
    /// </summary>
    private static bool Held(InputFrame frame, Key key) => (frame.KeysHeld & (1UL << (int)key)) != 0;

    [Fact]
    public void Key_GoesDownOnTheFirstFrameStartingAtItsTime_AndUpLikewise()
    {
        // Frame n starts at n / 60 s: 0.05 s is frame 3 exactly, 0.06 s falls inside frame 3 so frame 4 takes it.
        var frames = Play("0.05 key right down\n0.06 key Right up # a comment\n\n0.1 key Escape down\n", 8);
        // The script also mixes right with Right, a trailing comment and an empty line, so names
        // are read whatever their case and the rest is skipped.
        Assert.False(Held(frames[2], Key.Right));
        Assert.True(Held(frames[3], Key.Right) && (frames[3].KeysDown & (1UL << (int)Key.Right)) != 0);
        Assert.False(Held(frames[4], Key.Right));
        Assert.True((frames[4].KeysUp & (1UL << (int)Key.Right)) != 0);
        // 0.1 s times 60 is frame 6 exactly.
        Assert.True(Held(frames[6], Key.Escape));
    }

    [Fact]
    public void Key_DownAndUpAtOneTime_ShowsAsATapOverTwoFrames()
    {
        // Both actions are due in frame 0, but the release is held back to frame 1; otherwise no
        // frame would show the key as held.
        var frames = Play("0 key 1 down\n0 key 1 up\n", 3);
        Assert.True(Held(frames[0], Key.Digit1));
        Assert.True((frames[1].KeysUp & (1UL << (int)Key.Digit1)) != 0);
    }

    [Fact]
    public void Pointer_PressesMovesAndLetsGo_WhereTheScriptSays()
    {
        // Frame 1 starts at 0.0167 s and frame 2 at 0.0333 s, so the move at 0.02 s waits for
        // frame 2. The release at 0.05 s falls on frame 3.
        var frames = Play("0 pointer down 100 200\n0.02 pointer move 150.5 210\n0.05 pointer up\n", 4);
        Assert.True(frames[0].PointerDown && frames[0].PointerHeld);
        Assert.Equal(new Vector2(100f, 200f), frames[0].PointerPosition);
        Assert.True(frames[2].PointerHeld && !frames[2].PointerDown);
        Assert.Equal(new Vector2(150.5f, 210f), frames[2].PointerPosition);
        Assert.True(frames[3].PointerUp && !frames[3].PointerHeld);
        // The up line carries no position, so the last move's place stays.
        Assert.Equal(new Vector2(150.5f, 210f), frames[3].PointerPosition);
    }

    [Fact]
    public void StickAndButtons_HoldAConnectedGamepad_AndAQuickPressStillShows()
    {
        var frames = Play("0 stick 0.5 -1\n0 button start down\n0 button Start up\n0.05 button A down\n0.05 stick 0 0\n", 5);
        Assert.True(frames[0].GamepadConnected);
        Assert.Equal(new Vector2(0.5f, -1f), frames[0].GamepadStick);
        Assert.Equal(1u << (int)GamepadButton.Start, frames[0].GamepadHeld);
        Assert.Equal(0u, frames[1].GamepadHeld); // the release waited a frame
        // The script's A is the South button, and 0.05 s is frame 3, where the centred stick
        // arrives as well.
        Assert.Equal(1u << (int)GamepadButton.South, frames[3].GamepadHeld);
        Assert.Equal(Vector2.Zero, frames[3].GamepadStick);
        // Nothing happens in frame 4, and the gamepad must still count as connected.
        Assert.True(frames[4].GamepadConnected);
    }

    [Theory]
    [InlineData("key Up down", InputScriptVerb.Key, true)]
    [InlineData("key F12 up", InputScriptVerb.Key, false)]
    [InlineData("button Y down", InputScriptVerb.Button, true)]
    [InlineData("pointer down 0 959", InputScriptVerb.PointerDown, true)]
    [InlineData("pointer move 539.5 0", InputScriptVerb.PointerMove, false)]
    [InlineData("pointer up", InputScriptVerb.PointerUp, false)]
    [InlineData("stick -1 1", InputScriptVerb.Stick, false)]
    public void EveryVerb_IsRead(string line, InputScriptVerb verb, bool down)
    {
        var action = Assert.Single(Parse("# header\n1.5 " + line).Actions);
        Assert.Equal(verb, action.Verb);
        Assert.Equal(down, action.Down);
        Assert.Equal(1.5, action.Seconds);
        Assert.Equal(2, action.Line);
    }

    [Fact]
    public void Names_MapToTheirKeysAndButtons()
    {
        // A digit alone names its Digit key, and the letters X and B stand for the West and East
        // buttons.
        var actions = Parse("0 key 3 down\n0 key space down\n0 button X down\n0 button B up").Actions;
        Assert.Equal(Key.Digit3, actions[0].Key);
        Assert.Equal(Key.Space, actions[1].Key);
        Assert.Equal(GamepadButton.West, actions[2].Button);
        Assert.Equal(GamepadButton.East, actions[3].Button);
    }

    public static TheoryData<string, int, string> BadLines => new()
    {
        { "0 jump", 1, "unknown verb 'jump'" },
        { "0 key Q down", 1, "unknown key name 'Q'" },
        { "0 key Up sideways", 1, "down or up, not 'sideways'" },
        { "0 key Up", 1, "key takes a name and down or up" },
        { "0 button Z down", 1, "unknown button name 'Z'" },
        { "# fine\n0 pointer down 540 10", 2, "off the screen of 540 x 960" },
        { "0 pointer move 10 -1", 1, "off the screen" },
        { "0 pointer down 10 960", 1, "off the screen" },
        { "0 pointer down 10", 1, "takes a position" },
        { "0 pointer up now", 1, "takes nothing after it" },
        { "0 pointer wiggle 1 1", 1, "not 'wiggle'" },
        { "0 pointer down ten 10", 1, "X is a number, not 'ten'" },
        { "0 stick 1.5 0", 1, "from -1 to 1" },
        { "0 stick NaN 0", 1, "X is a number" },
        { "2 key Up down\n\n1 key Up up", 3, "comes before the 2 of line 1" },
        { "soon key Up down", 1, "time in seconds" },
        { "-1 key Up down", 1, "time in seconds" },
        { "Infinity key Up down", 1, "time in seconds" },
        { "3", 1, "needs a verb" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void BadLine_IsRefusedNamingTheFileAndLine(string text, int line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => Parse(text));
        Assert.StartsWith($"run.txt:{line}: ", e.Message);
        Assert.Contains(problem, e.Message);
        // The message has to fit on one line, even when the script has several.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void MissingFile_IsRefusedNamingTheFile()
    {
        // The new Guid makes a name that no file has. The failure must arrive as a script error
        // starting with the path, with no line number because no line was read.
        var path = Path.Combine(Path.GetTempPath(), $"no-such-script-{Guid.NewGuid():N}.txt");
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path, Width, Height));
        Assert.StartsWith($"{path}: ", e.Message);
    }

    [Fact]
    public void TheScreen_IsTheOneGiven()
    {
        // An X of 700 fits a width of 800 but not the 540 used elsewhere, and a Y of 700 is beyond
        // 600, so the limits come from the arguments and the axes aren't swapped.
        Assert.Single(InputScript.Parse("0 pointer down 700 300", "wide.txt", 800, 600).Actions);
        Assert.Throws<InputScriptException>(() => InputScript.Parse("0 pointer down 300 700", "wide.txt", 800, 600));
    }
}
