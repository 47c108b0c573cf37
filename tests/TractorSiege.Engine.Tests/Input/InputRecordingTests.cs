/*
 * Records a scripted session from one TestWorld, reads the bytes back and replays them in a second
 * world that gets no script. Play feeds the events for a frame number, and Observe steps the host
 * and notes what the engine shows after each step. The recorder or replayer is set as the engine's
 * InputTap before the first step, and Finish comes before the bytes are read. The remaining tests
 * check the size of an idle frame and the refusal of truncated files.
 */
using System.Numerics;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Input;

/// <summary>Recording what reaches the engine and putting it back: every frame comes out as it went in.</summary>
public sealed class InputRecordingTests
{
    /// <summary>
    /// The second value has letters outside ASCII, so the header text must survive both writing and
    /// reading.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] Header = [new("seed", "7"), new("note", "ünïcode")];

    /// <summary>A short scripted session: a click, a drag, a key tap, the gamepad, a resize and a focus loss.</summary>
    private static void Play(TestWorld world, int frame)
    {
        var input = world.Engine.Input;
        var pointer = world.Host.Pointer;
        switch (frame)
        {
            case 3: pointer.Press(new Vector2(100f, 200f)); pointer.Release(); break; // shorter than a frame
            case 10: pointer.Press(new Vector2(50f, 60f)); break;
            case 12: pointer.MoveTo(new Vector2(80.5f, 61.25f)); break;
            case 15: pointer.Release(); break;
            // Left goes down and up within one frame while W stays held to the end, so a tap and a
            // long hold overlap.
            case 20: input.QueueKey(Key.Left, true); input.QueueKey(Key.Left, false); input.QueueKey(Key.W, true); break;
            case 25: input.SetGamepad(true, new Vector2(0.3f, -0.9f), 1u << (int)GamepadButton.Start); break;
            case 27: input.SetGamepad(true, Vector2.Zero, 0u); break;
            case 30: world.Engine.Screen.Resize(800, 600); break;
            // Frames 33 to 35 run paused; the host keeps stepping, so the recording must carry
            // them too.
            case 33: world.Engine.NotifyPaused(true); break;
            case 36: world.Engine.NotifyPaused(false); break;
        }
    }

    private static List<(InputFrame Input, float Delta, int Width, bool Paused)> Observe(TestWorld world, int frames, bool script, float delta)
    {
        var seen = new List<(InputFrame, float, int, bool)>();
        for (var i = 0; i < frames; i++)
        {
            // Events go in before the step so that they belong to this frame.
            if (script) Play(world, i);
            // Each frame is 0.0001 s longer than the one before, so a replay that shifted or
            // swapped frame times would not match.
            world.Host.Step(delta + i * 1e-4f);
            seen.Add((world.Engine.Input.Capture(), world.Engine.Clock.UnscaledDelta, world.Engine.Screen.Width, world.Engine.IsPaused));
        }
        return seen;
    }

    [Fact]
    public void RecordedSession_ReplaysFrameForFrame_InputTimeSizeAndFocus()
    {
        var file = new MemoryStream();
        List<(InputFrame, float, int, bool)> recorded;
        using (var world = new TestWorld())
        {
            var recorder = new InputRecorder(file, Header);
            world.Engine.InputTap = recorder;
            recorded = Observe(world, 45, script: true, delta: 1f / 60f);
            recorder.Finish("digest-1");
        }

        // ToArray takes the bytes written so far whatever the stream's position, and the new
        // stream starts reading at zero.
        var recording = InputRecording.Read(new MemoryStream(file.ToArray()));
        Assert.Equal("7", recording["seed"]);
        Assert.Equal("ünïcode", recording["note"]);
        Assert.Equal("digest-1", recording.Digest);
        Assert.Equal(45, recording.Frames.Count);

        using var replay = new TestWorld();
        var replayer = new InputReplayer(recording);
        replay.Engine.InputTap = replayer;
        // The replaying host steps with its own (wrong) time and no script: the recording decides.
        var replayed = Observe(replay, 45, script: false, delta: 0.5f);
        Assert.True(replayer.IsFinished);
        // Compared exactly, floats included: the second host steps by 0.5 s and more, yet the
        // recorded steps of about 0.017 s must come out.
        Assert.Equal(recorded, replayed);
        // The click of frame 3 is pressed and released before one step, yet both its down and its
        // up must be visible, at the place of the press.
        Assert.Contains(recorded, f => f.Item1.PointerDown && f.Item1.PointerPosition == new Vector2(100f, 200f));
        Assert.Contains(recorded, f => f.Item1.PointerUp && f.Item1.PointerPosition == new Vector2(100f, 200f));
    }

    [Fact]
    public void FrameWithNothingNew_CostsOneByte()
    {
        var file = new MemoryStream();
        using var world = new TestWorld();
        var recorder = new InputRecorder(file, []);
        world.Engine.InputTap = recorder;
        // Lets the header and whatever the first frames write go by before the length is noted.
        world.Frames(2);
        var before = file.Length;
        world.Frames(600);
        // There is no Finish before this, so the bytes must already have reached the stream, one
        // for each of the 600 frames.
        Assert.Equal(before + 600, file.Length);
    }

    [Theory]
    [InlineData(0, "empty")]
    [InlineData(3, "not a recording")]
    [InlineData(-10, "cut short")]
    public void DamagedFile_IsRefusedWithItsProblem(int keep, string problem)
    {
        var file = new MemoryStream();
        using (var world = new TestWorld())
        {
            var recorder = new InputRecorder(file, Header);
            world.Engine.InputTap = recorder;
            world.Frames(20);
            recorder.Finish("d");
        }
        var bytes = file.ToArray();
        // A keep of zero or more is the number of bytes kept from the start; a negative one is the
        // number dropped from the end, so -10 keeps all but the last ten.
        var cut = keep >= 0 ? bytes[..keep] : bytes[..(bytes.Length + keep)];
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Read(new MemoryStream(cut)));
        Assert.Contains(problem, e.Message);
    }
}
