using System.Buffers.Binary;
using System.Text;

namespace TractorSiege.Engine.Input;

/// <summary>
/// A recorded run: a header of named values (what the game needs to start the same run), every
/// frame's input as it reached the engine, and a closing line (the frame count and a digest of how
/// the run ended). The binary layout is written in docs/replays.md.
/// </summary>
/// <remarks>
/// Frames are stored as changes against the frame before: a frame in which nothing changed is a
/// single byte. <see cref="Read(byte[])"/> checks the whole file up front and throws
/// <see cref="InputRecordingException"/> for anything that is not a complete recording.
/// </remarks>
public sealed class InputRecording
{
    /// <summary>The file's first bytes.</summary>
    public static ReadOnlySpan<byte> Magic => "TSREC"u8;

    /// <summary>The layout version this build writes and reads.</summary>
    public const byte FormatVersion = 1;

    /// <summary>The most bytes a recording may hold: four hours of mouse driving fit many times over.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    /// <summary>The most frames a recording may hold: four hours at 60 frames a second.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 4;

    /// <summary>The most named values a header may hold; a recording of this game writes about twenty.</summary>
    public const int MaxHeaderEntries = 1024;

    /// <summary>The longest header name or value, in bytes.</summary>
    public const int MaxStringBytes = 1 << 20;

    internal const byte DeltaChanged = 0x01;
    internal const byte PositionChanged = 0x02;
    internal const byte PointerChanged = 0x04;
    internal const byte KeysChanged = 0x08;
    internal const byte GamepadChanged = 0x10;
    internal const byte ScreenChanged = 0x20;
    internal const byte PausedChanged = 0x40;
    internal const byte EndMarker = 0x80;

    public InputRecording(IReadOnlyList<KeyValuePair<string, string>> header, List<RecordedFrame> frames, string digest)
    {
        Header = header;
        Frames = frames;
        Digest = digest;
    }

    /// <summary>Named values written before the first frame, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Header { get; }

    public List<RecordedFrame> Frames { get; }

    /// <summary>What the recording run wrote about its end (compared after a replay).</summary>
    public string Digest { get; }

    /// <summary>The header value named <paramref name="key"/>, or null.</summary>
    public string? this[string key]
    {
        get
        {
            for (var i = 0; i < Header.Count; i++)
                if (Header[i].Key == key) return Header[i].Value;
            return null;
        }
    }

    /// <summary>
    /// Reads a whole recording of at most <see cref="MaxBytes"/>; throws
    /// <see cref="InputRecordingException"/> naming the problem.
    /// </summary>
    public static InputRecording Read(Stream stream)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (buffer.Length + read > MaxBytes) throw new InputRecordingException($"the file holds more than {MaxBytes} bytes, more than any recording");
            buffer.Write(chunk, 0, read);
        }
        return Read(buffer.ToArray());
    }

    /// <summary>Reads a whole recording from its bytes; throws <see cref="InputRecordingException"/> naming the problem.</summary>
    public static InputRecording Read(byte[] bytes)
    {
        if (bytes.Length > MaxBytes) throw new InputRecordingException($"the file holds more than {MaxBytes} bytes, more than any recording");
        if (bytes.Length == 0) throw new InputRecordingException("the file is empty");
        var reader = new Reader(bytes);
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new InputRecordingException("this is not a recording of this game");
        reader.Position = Magic.Length;
        var version = reader.Byte();
        if (version != FormatVersion)
            throw new InputRecordingException($"the recording's layout is version {version}; this build reads version {FormatVersion}");

        var count = reader.Count();
        if (count > MaxHeaderEntries) throw new InputRecordingException($"the header claims {count} values; a recording holds at most {MaxHeaderEntries}");
        var header = new List<KeyValuePair<string, string>>(count);
        for (var i = 0; i < count; i++) header.Add(new(reader.String(), reader.String()));

        var frames = new List<RecordedFrame>();
        var frame = new RecordedFrame();
        while (true)
        {
            var flags = reader.Byte();
            if (flags == EndMarker)
            {
                var total = reader.Count();
                var digest = reader.String();
                if (total != frames.Count)
                    throw new InputRecordingException($"the closing line counts {total} frames but the file holds {frames.Count}");
                if (!reader.AtEnd) throw new InputRecordingException("there are bytes after the end of the recording");
                return new InputRecording(header, frames, digest);
            }
            if ((flags & EndMarker) != 0) throw new InputRecordingException($"the recording is damaged at frame {frames.Count + 1}");
            if (frames.Count == MaxFrames) throw new InputRecordingException($"the recording holds more than {MaxFrames} frames (four hours)");
            if ((flags & DeltaChanged) != 0) frame.RealDelta = reader.Float();
            if ((flags & PositionChanged) != 0) frame.Input.PointerPosition = new(reader.Float(), reader.Float());
            if ((flags & PointerChanged) != 0)
            {
                var bits = reader.Byte();
                frame.Input.PointerDown = (bits & 1) != 0;
                frame.Input.PointerHeld = (bits & 2) != 0;
                frame.Input.PointerUp = (bits & 4) != 0;
            }
            if ((flags & KeysChanged) != 0)
            {
                frame.Input.KeysDown = reader.UInt64();
                frame.Input.KeysHeld = reader.UInt64();
                frame.Input.KeysUp = reader.UInt64();
            }
            if ((flags & GamepadChanged) != 0)
            {
                frame.Input.GamepadConnected = reader.Byte() != 0;
                frame.Input.GamepadStick = new(reader.Float(), reader.Float());
                frame.Input.GamepadHeld = reader.UInt32();
            }
            if ((flags & ScreenChanged) != 0)
            {
                frame.ScreenWidth = reader.Int32();
                frame.ScreenHeight = reader.Int32();
            }
            if ((flags & PausedChanged) != 0) frame.Paused = reader.Byte() != 0;
            if (!float.IsFinite(frame.RealDelta) || frame.RealDelta < 0 || frame.ScreenWidth <= 0 || frame.ScreenHeight <= 0)
                throw new InputRecordingException($"the recording is damaged at frame {frames.Count + 1}");
            frames.Add(frame);
        }
    }

    /// <summary>Bounds-checked little-endian reads; running off the end means the file was cut short.</summary>
    private sealed class Reader(byte[] bytes)
    {
        public int Position;

        public bool AtEnd => Position == bytes.Length;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (Position + n > bytes.Length) throw new InputRecordingException("the recording ends early (the file was cut short)");
            var span = bytes.AsSpan(Position, n);
            Position += n;
            return span;
        }

        public byte Byte() => Take(1)[0];

        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

        public int Count()
        {
            var value = 0;
            for (var shift = 0; shift < 32; shift += 7)
            {
                var b = Byte();
                value |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) return value >= 0 ? value : throw new InputRecordingException("the recording is damaged");
            }
            throw new InputRecordingException("the recording is damaged");
        }

        public string String()
        {
            var length = Count();
            if (length > MaxStringBytes) throw new InputRecordingException("the recording is damaged");
            try { return new UTF8Encoding(false, true).GetString(Take(length)); }
            catch (DecoderFallbackException) { throw new InputRecordingException("the recording is damaged"); }
        }
    }
}
