using System.Buffers.Binary;
using System.Text;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Input;

/// <summary>
/// Writes every frame's input, as it reached the engine, to a stream in the layout
/// <see cref="InputRecording"/> reads: the header first, then each frame as its changes against the
/// frame before, then <see cref="Finish"/>'s closing line.
/// </summary>
/// <remarks>
/// A frame where nothing changed costs one byte. Frames go to the stream as they happen (buffered),
/// so a run that dies early leaves a recording that reads as cut short. Main thread only;
/// allocation-free per frame.
/// </remarks>
public sealed class InputRecorder : IInputTap, IDisposable
{
    private readonly Stream stream;
    private readonly byte[] scratch = new byte[96];
    private RecordedFrame last;
    private bool finished;

    /// <summary>
    /// True once a write has failed (a full disk, a file-size limit): the error line has been
    /// logged, once, and nothing more is written; the recording on disk reads as cut short.
    /// </summary>
    public bool Failed { get; private set; }

    public InputRecorder(Stream stream, IReadOnlyList<KeyValuePair<string, string>> header)
    {
        this.stream = stream;
        stream.Write(InputRecording.Magic);
        stream.WriteByte(InputRecording.FormatVersion);
        WriteCount(header.Count);
        foreach (var (key, value) in header)
        {
            WriteString(key);
            WriteString(value);
        }
        // The first frame is written against a zero frame, so everything it holds is written.
        last = default;
    }

    /// <summary>Frames written so far.</summary>
    public int FrameCount { get; private set; }

    public void AfterInput(EngineCore engine, InputState input, ref float realDelta)
    {
        if (finished) return;
        var frame = new RecordedFrame
        {
            Input = input.Capture(),
            RealDelta = realDelta,
            ScreenWidth = engine.Screen.Width,
            ScreenHeight = engine.Screen.Height,
            Paused = engine.IsPaused,
        };
        try { Write(frame); }
        catch (IOException e) { Fail(e); }
    }

    private void Fail(IOException e)
    {
        if (!Failed) Log.Error($"The input recording stopped: {e.Message}");
        Failed = true;
        finished = true;
    }

    private void Write(in RecordedFrame frame)
    {
        var span = scratch.AsSpan();
        var n = 1;
        byte flags = 0;
        if (FrameCount == 0 || frame.RealDelta != last.RealDelta)
        {
            flags |= InputRecording.DeltaChanged;
            BinaryPrimitives.WriteSingleLittleEndian(span[n..], frame.RealDelta);
            n += 4;
        }
        var input = frame.Input;
        var before = last.Input;
        if (FrameCount == 0 || input.PointerPosition != before.PointerPosition)
        {
            flags |= InputRecording.PositionChanged;
            BinaryPrimitives.WriteSingleLittleEndian(span[n..], input.PointerPosition.X);
            BinaryPrimitives.WriteSingleLittleEndian(span[(n + 4)..], input.PointerPosition.Y);
            n += 8;
        }
        var pointer = (byte)((input.PointerDown ? 1 : 0) | (input.PointerHeld ? 2 : 0) | (input.PointerUp ? 4 : 0));
        var pointerBefore = (byte)((before.PointerDown ? 1 : 0) | (before.PointerHeld ? 2 : 0) | (before.PointerUp ? 4 : 0));
        if (FrameCount == 0 || pointer != pointerBefore)
        {
            flags |= InputRecording.PointerChanged;
            span[n++] = pointer;
        }
        if (FrameCount == 0 || input.KeysDown != before.KeysDown || input.KeysHeld != before.KeysHeld || input.KeysUp != before.KeysUp)
        {
            flags |= InputRecording.KeysChanged;
            BinaryPrimitives.WriteUInt64LittleEndian(span[n..], input.KeysDown);
            BinaryPrimitives.WriteUInt64LittleEndian(span[(n + 8)..], input.KeysHeld);
            BinaryPrimitives.WriteUInt64LittleEndian(span[(n + 16)..], input.KeysUp);
            n += 24;
        }
        if (FrameCount == 0 || input.GamepadConnected != before.GamepadConnected || input.GamepadStick != before.GamepadStick || input.GamepadHeld != before.GamepadHeld)
        {
            flags |= InputRecording.GamepadChanged;
            span[n++] = (byte)(input.GamepadConnected ? 1 : 0);
            BinaryPrimitives.WriteSingleLittleEndian(span[n..], input.GamepadStick.X);
            BinaryPrimitives.WriteSingleLittleEndian(span[(n + 4)..], input.GamepadStick.Y);
            BinaryPrimitives.WriteUInt32LittleEndian(span[(n + 8)..], input.GamepadHeld);
            n += 12;
        }
        if (FrameCount == 0 || frame.ScreenWidth != last.ScreenWidth || frame.ScreenHeight != last.ScreenHeight)
        {
            flags |= InputRecording.ScreenChanged;
            BinaryPrimitives.WriteInt32LittleEndian(span[n..], frame.ScreenWidth);
            BinaryPrimitives.WriteInt32LittleEndian(span[(n + 4)..], frame.ScreenHeight);
            n += 8;
        }
        if (FrameCount == 0 || frame.Paused != last.Paused)
        {
            flags |= InputRecording.PausedChanged;
            span[n++] = (byte)(frame.Paused ? 1 : 0);
        }
        span[0] = flags;
        stream.Write(span[..n]);
        last = frame;
        FrameCount++;
    }

    /// <summary>Writes the closing line (the frame count and <paramref name="digest"/>) and flushes; later frames are not written.</summary>
    public void Finish(string digest)
    {
        if (finished) return;
        finished = true;
        try
        {
            stream.WriteByte(InputRecording.EndMarker);
            WriteCount(FrameCount);
            WriteString(digest);
            stream.Flush();
        }
        catch (IOException e) { Fail(e); }
    }

    private void WriteCount(int value)
    {
        var v = (uint)value;
        while (v >= 0x80)
        {
            stream.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        stream.WriteByte((byte)v);
    }

    private void WriteString(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        WriteCount(bytes.Length);
        stream.Write(bytes);
    }

    public void Dispose()
    {
        try { stream.Dispose(); }
        catch (IOException e) { Fail(e); }
    }
}
